-- The level funnel by level number: starts, finishes by result, the players who started and won, and the win rate
-- (wins per start) and players' win share (players who won per player who started).
SELECT
    level_number AS level,
    any_value(level_name) AS name,
    count(*) FILTER (WHERE name = 'level_start') AS starts,
    count(*) FILTER (WHERE name = 'level_finish' AND result = 'win') AS wins,
    count(*) FILTER (WHERE name = 'level_finish' AND result = 'lose') AS losses,
    count(*) FILTER (WHERE name = 'level_finish' AND result = 'game_closed') AS game_closed,
    count(*) FILTER (WHERE name = 'level_finish' AND result = 'open_menu') AS to_menu,
    count(DISTINCT player) FILTER (WHERE name = 'level_start') AS players,
    count(DISTINCT player) FILTER (WHERE name = 'level_finish' AND result = 'win') AS players_won,
    round(100.0 * wins / nullif(starts, 0), 1) AS win_rate_pct,
    round(100.0 * players_won / nullif(players, 0), 1) AS players_won_pct
FROM events
WHERE name IN ('level_start', 'level_finish') AND level_number IS NOT NULL
GROUP BY level_number
ORDER BY level_number;
