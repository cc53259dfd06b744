-- Win rate (wins per start, %) of each level for each A/B group, the groups as columns.
PIVOT (
    SELECT level_number AS level, coalesce(ab_group, '(none)') AS ab_group,
           round(100.0 * count(*) FILTER (WHERE name = 'level_finish' AND result = 'win')
                 / nullif(count(*) FILTER (WHERE name = 'level_start'), 0), 1) AS win_rate_pct
    FROM events
    WHERE name IN ('level_start', 'level_finish') AND level_number IS NOT NULL
    GROUP BY ALL
)
ON ab_group USING any_value(win_rate_pct)
ORDER BY level;
