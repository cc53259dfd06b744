-- The A/B groups side by side (the group is the ab_group every product event carries).
WITH sessions AS (
    SELECT ab_group, player, session, epoch(max(time) - min(time)) AS seconds
    FROM events WHERE stream = 'product' AND session IS NOT NULL GROUP BY ab_group, player, session
),
per_group AS (
    SELECT ab_group, count(*) AS sessions, round(median(seconds), 1) AS median_session_s FROM sessions GROUP BY ab_group
)
SELECT
    coalesce(ab_group, '(none)') AS ab_group,
    count(DISTINCT player) AS players,
    count(*) FILTER (WHERE name = 'level_start') AS starts,
    count(*) FILTER (WHERE name = 'level_finish' AND result = 'win') AS wins,
    round(100.0 * wins / nullif(starts, 0), 1) AS win_rate_pct,
    round(wins / count(DISTINCT player), 2) AS wins_per_player,
    max(level_number) FILTER (WHERE name = 'level_finish' AND result = 'win') AS furthest_win,
    count(*) FILTER (WHERE name = 'video_ads_watch' AND result = 'watched' AND ad_type = 'rewarded') AS rewarded_watched,
    count(*) FILTER (WHERE name = 'video_ads_watch' AND result = 'watched' AND ad_type = 'interstitial') AS interstitials_watched,
    any_value(per_group.sessions) AS sessions,
    any_value(per_group.median_session_s) AS median_session_s
FROM events LEFT JOIN per_group USING (ab_group)
WHERE stream = 'product'
GROUP BY ab_group
ORDER BY ab_group;
