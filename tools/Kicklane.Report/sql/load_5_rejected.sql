-- Lines that are no event of the catalogue, and the later copies of an event already seen.
CREATE TABLE rejected AS
SELECT files.file, staged.reason, staged.excerpt
FROM staged JOIN files USING (file_id) WHERE staged.reason IS NOT NULL AND staged.reason <> 'unreadable'
UNION ALL
SELECT file, reason, excerpt FROM unreadable
UNION ALL
SELECT files.file, 'duplicate id from the same profile' AS reason, 'id ' || duplicates.id || ' (' || duplicates.name || ')' AS excerpt
FROM duplicates JOIN files USING (file_id);
