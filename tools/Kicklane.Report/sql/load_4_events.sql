-- A line that names no profile (the attribution stream's) belongs to the player of its folder's product lines: one
-- database gives both streams their ids. Without such lines the folder itself stands for the player.
UPDATE staged SET player_folder = folders.profile
FROM (
    SELECT files.folder, max(staged.profile) AS profile
    FROM staged JOIN files USING (file_id)
    WHERE files.stream = 'product' AND staged.profile IS NOT NULL
    GROUP BY files.folder
) AS folders
WHERE staged.profile IS NULL AND staged.player_folder = folders.folder;

-- The later copies of an event already seen: the same player and id. The copy kept is the one of the file first in
-- the list, then the first row: the join that read the files gives its rows in no fixed order.
CREATE TABLE duplicates AS
WITH seen_twice AS (
    SELECT coalesce(profile, player_folder) AS player, id, arg_min(rowid, (file_id, rowid)) AS kept
    FROM staged WHERE reason IS NULL
    GROUP BY player, id HAVING count(*) > 1
)
SELECT staged.rowid AS row, staged.file_id, staged.id, staged.name
FROM staged JOIN seen_twice ON coalesce(staged.profile, staged.player_folder) = seen_twice.player AND staged.id = seen_twice.id
WHERE staged.reason IS NULL AND staged.rowid <> seen_twice.kept;
