-- The files read, each with its player's folder (the one that holds analytics/, else the file's own) and its stream;
-- then the catalogue's events, each once per player and id. A player is the profile the line names, else the profile
-- of the product lines of its folder (one database gives both streams their ids), else the folder itself.
CREATE TABLE files AS
SELECT file,
       regexp_replace(regexp_replace(replace(file, '\', '/'), '/[^/]*$', ''), '/analytics$', '') AS folder,
       CASE WHEN starts_with(regexp_extract(replace(file, '\', '/'), '[^/]*$'), 'attribution') THEN 'attribution' ELSE 'product' END AS stream,
       count(*) AS lines,
       count(reason) AS malformed
FROM staged
GROUP BY file;

CREATE TABLE keyed AS
WITH good AS (
    SELECT staged.* EXCLUDE (reason, excerpt), files.folder, files.stream
    FROM staged JOIN files USING (file)
    WHERE reason IS NULL
),
folder_profiles AS (
    SELECT folder, max(profile) AS folder_profile FROM good WHERE profile IS NOT NULL GROUP BY folder
)
SELECT good.*, coalesce(good.profile, folder_profiles.folder_profile, good.folder) AS player,
       row_number() OVER (PARTITION BY coalesce(good.profile, folder_profiles.folder_profile, good.folder), good.id
                          ORDER BY good.file, good.time) AS copy
FROM good LEFT JOIN folder_profiles USING (folder);
