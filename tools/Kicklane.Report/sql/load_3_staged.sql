-- Each parsed line with the first reason it is not an event of the catalogue (null when it is one) and the
-- catalogue's fields in their own types.
CREATE TABLE staged AS
WITH judged AS (
    SELECT *, e.parameters AS p,
        CASE
            WHEN kind IS NULL THEN 'not JSON'
            WHEN kind <> 'OBJECT' THEN 'not a JSON object'
            WHEN e.name IS NULL OR NOT starts_with(e.name::VARCHAR, '"') THEN 'missing name'
            WHEN TRY_CAST(e.id::VARCHAR AS UBIGINT) IS NULL THEN 'missing id'
            WHEN TRY_CAST(e.time ->> '$' AS TIMESTAMP) IS NULL THEN 'missing time'
            WHEN NOT whole_or_absent(e.session) THEN 'session is not a whole number'
            WHEN NOT text_or_absent(e.profile) THEN 'profile is not text'
            WHEN NOT text_or_absent(e.parameters.ab_group) THEN 'parameter ab_group is not text'
            WHEN NOT text_or_absent(e.parameters.game_mode) THEN 'parameter game_mode is not text'
            WHEN NOT text_or_absent(e.parameters.result) THEN 'parameter result is not text'
            WHEN NOT whole_or_absent(e.parameters.level_number) THEN 'parameter level_number is not a whole number'
            WHEN NOT text_or_absent(e.parameters.level_name) THEN 'parameter level_name is not text'
            WHEN NOT whole_or_absent(e.parameters.level_count) THEN 'parameter level_count is not a whole number'
            WHEN NOT text_or_absent(e.parameters.level_diff) THEN 'parameter level_diff is not text'
            WHEN NOT whole_or_absent(e.parameters.level_loop) THEN 'parameter level_loop is not a whole number'
            WHEN NOT flag_or_absent(e.parameters.level_random) THEN 'parameter level_random is not true or false'
            WHEN NOT text_or_absent(e.parameters.level_type) THEN 'parameter level_type is not text'
            WHEN NOT whole_or_absent(e.parameters.stage_number) THEN 'parameter stage_number is not a whole number'
            WHEN NOT text_or_absent(e.parameters.stage_name) THEN 'parameter stage_name is not text'
            WHEN NOT whole_or_absent(e.parameters.stage_count) THEN 'parameter stage_count is not a whole number'
            WHEN NOT whole_or_absent(e.parameters.time) THEN 'parameter time is not a whole number'
            WHEN NOT whole_or_absent(e.parameters.progress) THEN 'parameter progress is not a whole number'
            WHEN NOT whole_or_absent(e.parameters.continue) THEN 'parameter continue is not a whole number'
            WHEN NOT text_or_absent(e.parameters.ad_type) THEN 'parameter ad_type is not text'
            WHEN NOT text_or_absent(e.parameters.placement) THEN 'parameter placement is not text'
            WHEN NOT flag_or_absent(e.parameters.connection) THEN 'parameter connection is not true or false'
            WHEN NOT text_or_absent(e.parameters.inapp_id) THEN 'parameter inapp_id is not text'
            WHEN NOT text_or_absent(e.parameters.currency) THEN 'parameter currency is not text'
            WHEN NOT number_or_absent(e.parameters.price) THEN 'parameter price is not a number'
            WHEN NOT text_or_absent(e.parameters.inapp_type) THEN 'parameter inapp_type is not text'
            WHEN NOT text_or_absent(e.parameters.show_reason) THEN 'parameter show_reason is not text'
            WHEN NOT whole_or_absent(e.parameters.rate_result) THEN 'parameter rate_result is not a whole number'
            WHEN NOT text_or_absent(e.parameters.step_name) THEN 'parameter step_name is not text'
            WHEN NOT flag_or_absent(e.parameters.first_start) THEN 'parameter first_start is not true or false'
            WHEN NOT whole_or_absent(e.parameters.level) THEN 'parameter level is not a whole number'
            WHEN NOT text_or_absent(e.parameters.type) THEN 'parameter type is not text'
            WHEN NOT text_or_absent(e.parameters.place) THEN 'parameter place is not text'
            WHEN NOT text_or_absent(e.parameters.error_name) THEN 'parameter error_name is not text'
            WHEN NOT text_or_absent(e.parameters.skin_type) THEN 'parameter skin_type is not text'
            WHEN NOT text_or_absent(e.parameters.skin_name) THEN 'parameter skin_name is not text'
            WHEN NOT text_or_absent(e.parameters.skin_rarity) THEN 'parameter skin_rarity is not text'
            WHEN NOT text_or_absent(e.parameters.unlock_type) THEN 'parameter unlock_type is not text'
            WHEN NOT text_or_absent(e.parameters.action) THEN 'parameter action is not text'
            WHEN NOT text_or_absent(e.parameters.ab_group_name) THEN 'parameter ab_group_name is not text'
        END AS reason
    FROM parsed
)
SELECT
    file,
    reason,
    CASE WHEN reason IS NOT NULL THEN coalesce(excerpt, 'id ' || coalesce(e.id::VARCHAR, '?') || ', name ' || coalesce(e.name::VARCHAR, '?')) END AS excerpt,
    TRY_CAST(e.id AS UBIGINT) AS id,
    TRY_CAST(e.time ->> '$' AS TIMESTAMP) AS time,
    TRY_CAST(e.session AS BIGINT) AS session,
    e.name ->> '$' AS name,
    e.profile ->> '$' AS profile,
    p.ab_group ->> '$' AS ab_group,
    p.game_mode ->> '$' AS game_mode,
    p.result ->> '$' AS result,
    TRY_CAST(p.level_number AS BIGINT) AS level_number,
    p.level_name ->> '$' AS level_name,
    TRY_CAST(p.level_count AS BIGINT) AS level_count,
    p.level_diff ->> '$' AS level_diff,
    TRY_CAST(p.level_loop AS BIGINT) AS level_loop,
    p.level_type ->> '$' AS level_type,
    TRY_CAST(p.time AS BIGINT) AS seconds,
    TRY_CAST(p.progress AS BIGINT) AS progress,
    TRY_CAST(p.continue AS BIGINT) AS continues,
    p.ad_type ->> '$' AS ad_type,
    p.placement ->> '$' AS placement,
    TRY_CAST(p.connection AS BOOLEAN) AS connection,
    TRY_CAST(p.rate_result AS BIGINT) AS rate_result
FROM judged;
