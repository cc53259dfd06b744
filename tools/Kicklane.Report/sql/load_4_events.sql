-- A line that names no profile (the attribution stream's) belongs to the player of its folder's product lines: one
-- database gives both streams their ids.
UPDATE staged SET player = folders.profile
FROM (SELECT folder, max(profile) AS profile FROM staged WHERE stream = 'product' AND profile IS NOT NULL GROUP BY folder) AS folders
WHERE staged.profile IS NULL AND staged.folder = folders.folder;

-- The later copies of an event already seen: the same player and id (the first row read is kept).
CREATE TABLE duplicates AS
WITH seen_twice AS (
    SELECT player, id, min(rowid) AS kept FROM staged WHERE reason IS NULL GROUP BY player, id HAVING count(*) > 1
)
SELECT staged.rowid AS row, staged.file, staged.id, staged.name
FROM staged JOIN seen_twice USING (player, id)
WHERE staged.reason IS NULL AND staged.rowid <> seen_twice.kept;
