-- The files to read ($files), each with its player's folder (the one that holds analytics/, else the file's own) and
-- its stream, told by its name.
CREATE TABLE files AS
WITH named AS (SELECT unnest($files::VARCHAR[]) AS file)
SELECT file,
       regexp_replace(regexp_replace(replace(file, '\', '/'), '/[^/]*$', ''), '/analytics$', '') AS folder,
       CASE WHEN starts_with(regexp_extract(replace(file, '\', '/'), '[^/]*$'), 'attribution') THEN 'attribution' ELSE 'product' END AS stream
FROM named;
