-- How long a won level takes, in game seconds from its start (finishes without a start, time -1, left out).
SELECT
    level_number AS level,
    count(*) AS wins,
    round(quantile_cont(seconds, 0.5), 1) AS median_s,
    round(quantile_cont(seconds, 0.9), 1) AS p90_s,
    max(seconds) AS max_s
FROM events
WHERE name = 'level_finish' AND result = 'win' AND seconds >= 0 AND level_number IS NOT NULL
GROUP BY level_number
ORDER BY level_number;
