-- Every line of the export files through DuckDB's JSON reader, once, with each of the catalogue's fields as its JSON
-- text, and the first reason a line is not an event of the catalogue (null when it is one): a line the reader cannot
-- take (not JSON, not an object) comes out with every field null and is looked at again by load_3. $files is the
-- list of file paths.
CREATE TABLE staged AS
WITH lines AS (
    SELECT files.file_id, files.folder, files.stream, id, time, session, name, profile, parameters AS p
    FROM files JOIN read_json($files, format = 'newline_delimited', ignore_errors = true, filename = true,
                   columns = {id: 'JSON', time: 'JSON', session: 'JSON', name: 'JSON', profile: 'JSON',
                              parameters: 'STRUCT(
                          "ab_group" JSON, "game_mode" JSON, "result" JSON, "level_number" JSON, "level_name" JSON,
                          "level_count" JSON, "level_diff" JSON, "level_loop" JSON, "level_random" JSON, "level_type" JSON,
                          "stage_number" JSON, "stage_name" JSON, "stage_count" JSON, "time" JSON, "progress" JSON,
                          "continue" JSON, "ad_type" JSON, "placement" JSON, "connection" JSON, "inapp_id" JSON,
                          "currency" JSON, "price" JSON, "inapp_type" JSON, "show_reason" JSON, "rate_result" JSON,
                          "step_name" JSON, "first_start" JSON, "level" JSON, "type" JSON, "place" JSON,
                          "error_name" JSON, "skin_type" JSON, "skin_name" JSON, "skin_rarity" JSON, "unlock_type" JSON,
                          "action" JSON, "ab_group_name" JSON)'}) AS read ON read.filename = files.file
),
judged AS (
    SELECT *,
        CASE
            WHEN id IS NULL AND time IS NULL AND session IS NULL AND name IS NULL AND profile IS NULL AND p IS NULL THEN 'unreadable'
            WHEN name IS NULL OR NOT starts_with(name::VARCHAR, '"') THEN 'missing name'
            WHEN TRY_CAST(id::VARCHAR AS UBIGINT) IS NULL THEN 'missing id'
            WHEN TRY_CAST(time ->> '$' AS TIMESTAMP) IS NULL THEN 'missing time'
            WHEN NOT whole_or_absent(session) THEN 'session is not a whole number'
            WHEN NOT text_or_absent(profile) THEN 'profile is not text'
            WHEN NOT text_or_absent(p.ab_group) THEN 'parameter ab_group is not text'
            WHEN NOT text_or_absent(p.game_mode) THEN 'parameter game_mode is not text'
            WHEN NOT text_or_absent(p.result) THEN 'parameter result is not text'
            WHEN NOT whole_or_absent(p.level_number) THEN 'parameter level_number is not a whole number'
            WHEN NOT text_or_absent(p.level_name) THEN 'parameter level_name is not text'
            WHEN NOT whole_or_absent(p.level_count) THEN 'parameter level_count is not a whole number'
            WHEN NOT text_or_absent(p.level_diff) THEN 'parameter level_diff is not text'
            WHEN NOT whole_or_absent(p.level_loop) THEN 'parameter level_loop is not a whole number'
            WHEN NOT flag_or_absent(p.level_random) THEN 'parameter level_random is not true or false'
            WHEN NOT text_or_absent(p.level_type) THEN 'parameter level_type is not text'
            WHEN NOT whole_or_absent(p.stage_number) THEN 'parameter stage_number is not a whole number'
            WHEN NOT text_or_absent(p.stage_name) THEN 'parameter stage_name is not text'
            WHEN NOT whole_or_absent(p.stage_count) THEN 'parameter stage_count is not a whole number'
            WHEN NOT whole_or_absent(p.time) THEN 'parameter time is not a whole number'
            WHEN NOT whole_or_absent(p.progress) THEN 'parameter progress is not a whole number'
            WHEN NOT whole_or_absent(p.continue) THEN 'parameter continue is not a whole number'
            WHEN NOT text_or_absent(p.ad_type) THEN 'parameter ad_type is not text'
            WHEN NOT text_or_absent(p.placement) THEN 'parameter placement is not text'
            WHEN NOT flag_or_absent(p.connection) THEN 'parameter connection is not true or false'
            WHEN NOT text_or_absent(p.inapp_id) THEN 'parameter inapp_id is not text'
            WHEN NOT text_or_absent(p.currency) THEN 'parameter currency is not text'
            WHEN NOT number_or_absent(p.price) THEN 'parameter price is not a number'
            WHEN NOT text_or_absent(p.inapp_type) THEN 'parameter inapp_type is not text'
            WHEN NOT text_or_absent(p.show_reason) THEN 'parameter show_reason is not text'
            WHEN NOT whole_or_absent(p.rate_result) THEN 'parameter rate_result is not a whole number'
            WHEN NOT text_or_absent(p.step_name) THEN 'parameter step_name is not text'
            WHEN NOT flag_or_absent(p.first_start) THEN 'parameter first_start is not true or false'
            WHEN NOT whole_or_absent(p.level) THEN 'parameter level is not a whole number'
            WHEN NOT text_or_absent(p.type) THEN 'parameter type is not text'
            WHEN NOT text_or_absent(p.place) THEN 'parameter place is not text'
            WHEN NOT text_or_absent(p.error_name) THEN 'parameter error_name is not text'
            WHEN NOT text_or_absent(p.skin_type) THEN 'parameter skin_type is not text'
            WHEN NOT text_or_absent(p.skin_name) THEN 'parameter skin_name is not text'
            WHEN NOT text_or_absent(p.skin_rarity) THEN 'parameter skin_rarity is not text'
            WHEN NOT text_or_absent(p.unlock_type) THEN 'parameter unlock_type is not text'
            WHEN NOT text_or_absent(p.action) THEN 'parameter action is not text'
            WHEN NOT text_or_absent(p.ab_group_name) THEN 'parameter ab_group_name is not text'
        END AS reason
    FROM lines
)
SELECT
    file_id,
    stream,
    reason,
    CASE WHEN reason IS NOT NULL THEN 'id ' || coalesce(id::VARCHAR, '?') || ', name ' || coalesce(name::VARCHAR, '?') END AS excerpt,
    TRY_CAST(id::VARCHAR AS UBIGINT) AS id,
    TRY_CAST(time ->> '$' AS TIMESTAMP) AS time,
    TRY_CAST(session::VARCHAR AS BIGINT) AS session,
    name ->> '$' AS name,
    profile ->> '$' AS profile,
    -- A line without a profile belongs to its folder; load_4 gives it the profile of the folder's product lines.
    CASE WHEN profile IS NULL THEN folder END AS player_folder,
    p.ab_group ->> '$' AS ab_group,
    p.game_mode ->> '$' AS game_mode,
    p.result ->> '$' AS result,
    TRY_CAST(p.level_number::VARCHAR AS BIGINT) AS level_number,
    p.level_name ->> '$' AS level_name,
    TRY_CAST(p.level_count::VARCHAR AS BIGINT) AS level_count,
    p.level_diff ->> '$' AS level_diff,
    TRY_CAST(p.level_loop::VARCHAR AS BIGINT) AS level_loop,
    p.level_type ->> '$' AS level_type,
    TRY_CAST(p.time::VARCHAR AS BIGINT) AS seconds,
    TRY_CAST(p.progress::VARCHAR AS BIGINT) AS progress,
    TRY_CAST(p.continue::VARCHAR AS BIGINT) AS continues,
    p.ad_type ->> '$' AS ad_type,
    p.placement ->> '$' AS placement,
    p.connection::VARCHAR = 'true' AS connection,
    TRY_CAST(p.rate_result::VARCHAR AS BIGINT) AS rate_result
FROM judged;
