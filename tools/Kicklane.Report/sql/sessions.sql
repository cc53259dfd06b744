-- Product-analytics sessions: how many, per player, and how long (first to last event of the session, wall clock).
WITH sessions AS (
    SELECT player, session, count(*) AS events, epoch(max(time) - min(time)) AS seconds
    FROM events WHERE stream = 'product' AND session IS NOT NULL GROUP BY player, session
)
SELECT
    count(*) AS sessions,
    count(DISTINCT player) AS players,
    round(count(*) / count(DISTINCT player), 2) AS per_player,
    round(median(seconds), 1) AS median_s,
    round(quantile_cont(seconds, 0.9), 1) AS p90_s,
    round(avg(events), 1) AS events_per_session
FROM sessions;
