-- Where on the lane the losses of each level fall: the progress (0 to 100) of each lost finish in tenths.
SELECT
    level_number AS level,
    count(*) AS losses,
    count(*) FILTER (WHERE progress < 10) AS "0-9",
    count(*) FILTER (WHERE progress >= 10 AND progress < 20) AS "10-19",
    count(*) FILTER (WHERE progress >= 20 AND progress < 30) AS "20-29",
    count(*) FILTER (WHERE progress >= 30 AND progress < 40) AS "30-39",
    count(*) FILTER (WHERE progress >= 40 AND progress < 50) AS "40-49",
    count(*) FILTER (WHERE progress >= 50 AND progress < 60) AS "50-59",
    count(*) FILTER (WHERE progress >= 60 AND progress < 70) AS "60-69",
    count(*) FILTER (WHERE progress >= 70 AND progress < 80) AS "70-79",
    count(*) FILTER (WHERE progress >= 80 AND progress < 90) AS "80-89",
    count(*) FILTER (WHERE progress >= 90) AS "90-100",
    round(median(progress), 1) AS median_progress
FROM events
WHERE name = 'level_finish' AND result = 'lose' AND level_number IS NOT NULL
GROUP BY level_number
ORDER BY level_number;
