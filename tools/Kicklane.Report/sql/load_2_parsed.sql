-- Every non-blank line of the export files, parsed once into the catalogue's fields (each still as its JSON text);
-- a line that is no JSON object keeps its first characters. $files is the list of file paths.
CREATE TABLE parsed AS
WITH lines AS (
    SELECT filename AS file, line
    FROM read_csv($files, columns = {'line': 'VARCHAR'}, header = false, delim = E'\x1f', quote = '', escape = '',
                  auto_detect = false, filename = true, ignore_errors = true)
    WHERE trim(coalesce(line, '')) <> ''
),
valid AS (
    SELECT file, line, CASE WHEN json_valid(line) THEN line END AS json FROM lines
)
SELECT file, json_type(json) AS kind, CASE WHEN json_type(json) IS DISTINCT FROM 'OBJECT' THEN left(line, 160) END AS excerpt,
       from_json(json, '{
           "id": "JSON", "time": "JSON", "session": "JSON", "name": "JSON", "profile": "JSON",
           "parameters": {
               "ab_group": "JSON", "game_mode": "JSON", "result": "JSON",
               "level_number": "JSON", "level_name": "JSON", "level_count": "JSON", "level_diff": "JSON",
               "level_loop": "JSON", "level_random": "JSON", "level_type": "JSON",
               "stage_number": "JSON", "stage_name": "JSON", "stage_count": "JSON",
               "time": "JSON", "progress": "JSON", "continue": "JSON",
               "ad_type": "JSON", "placement": "JSON", "connection": "JSON",
               "inapp_id": "JSON", "currency": "JSON", "price": "JSON", "inapp_type": "JSON",
               "show_reason": "JSON", "rate_result": "JSON", "step_name": "JSON", "first_start": "JSON",
               "level": "JSON", "type": "JSON", "place": "JSON", "error_name": "JSON",
               "skin_type": "JSON", "skin_name": "JSON", "skin_rarity": "JSON", "unlock_type": "JSON",
               "action": "JSON", "ab_group_name": "JSON"
           }
       }') AS e
FROM valid;
