-- Continues per level: every defeat offers one, so offered = continues used on the level's finishes + its losses;
-- taken = continues used; the resurrect adverts asked for and watched beside them.
WITH finishes AS (
    SELECT level_number, sum(continues) AS taken, count(*) FILTER (WHERE result = 'lose') AS losses
    FROM events WHERE name = 'level_finish' AND level_number IS NOT NULL GROUP BY level_number
),
adverts AS (
    SELECT level_number,
           count(*) FILTER (WHERE name = 'video_ads_watch' AND result = 'watched') AS advert_watched,
           count(*) FILTER (WHERE name = 'video_ads_watch' AND result = 'canceled') AS advert_canceled
    FROM events WHERE placement = 'resurrect' AND level_number IS NOT NULL GROUP BY level_number
)
SELECT
    finishes.level_number AS level,
    taken + losses AS offered,
    taken,
    round(100.0 * taken / nullif(taken + losses, 0), 1) AS taken_pct,
    coalesce(advert_watched, 0) AS advert_watched,
    coalesce(advert_canceled, 0) AS advert_canceled
FROM finishes LEFT JOIN adverts USING (level_number)
ORDER BY level;
