-- The files to read ($files), numbered, each with its player's folder (the one that holds analytics/, else the file's
-- own) and its stream, told by its name. The lines carry the number, not the path.
CREATE TABLE files AS
WITH named AS (SELECT unnest($files::VARCHAR[]) AS file, generate_subscripts($files::VARCHAR[], 1) AS file_id)
SELECT file_id, file,
       regexp_replace(regexp_replace(replace(file, '\', '/'), '/[^/]*$', ''), '/analytics$', '') AS folder,
       CASE WHEN starts_with(regexp_extract(replace(file, '\', '/'), '[^/]*$'), 'attribution') THEN 'attribution' ELSE 'product' END AS stream
FROM named;
