-- Lines that are no event of the catalogue, and the later copies of an event already seen.
CREATE TABLE rejected AS
SELECT file, reason, excerpt FROM staged WHERE reason IS NOT NULL AND reason <> 'unreadable'
UNION ALL
SELECT file, reason, excerpt FROM unreadable
UNION ALL
SELECT file, 'duplicate id from the same profile' AS reason, 'id ' || id || ' (' || name || ')' AS excerpt FROM duplicates;
