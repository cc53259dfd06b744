-- The level funnel by the level's name, every pass through the list together.
SELECT
    level_name AS name,
    min(level_number) AS first_number,
    count(*) FILTER (WHERE name = 'level_start') AS starts,
    count(*) FILTER (WHERE name = 'level_finish' AND result = 'win') AS wins,
    count(*) FILTER (WHERE name = 'level_finish' AND result = 'lose') AS losses,
    count(*) FILTER (WHERE name = 'level_finish' AND result = 'game_closed') AS game_closed,
    count(*) FILTER (WHERE name = 'level_finish' AND result = 'open_menu') AS to_menu,
    round(100.0 * wins / nullif(starts, 0), 1) AS win_rate_pct
FROM events
WHERE name IN ('level_start', 'level_finish') AND level_name IS NOT NULL
GROUP BY level_name
ORDER BY first_number, level_name;
