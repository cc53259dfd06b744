-- The lines the JSON reader could not take, looked at line by line in the files that have them ($files): not JSON,
-- or JSON that is no object.
INSERT INTO unreadable
WITH lines AS (
    SELECT filename AS file, line, CASE WHEN json_valid(line) THEN line END AS json
    FROM read_csv($files, columns = {'line': 'VARCHAR'}, header = false, delim = E'\x1f', quote = '', escape = '',
                  auto_detect = false, filename = true, ignore_errors = true)
    WHERE trim(coalesce(line, '')) <> ''
)
SELECT file, CASE WHEN json IS NULL THEN 'not JSON' ELSE 'not a JSON object' END AS reason, left(line, 160) AS excerpt
FROM lines
WHERE json IS NULL OR json_type(json) <> 'OBJECT';
