-- Adverts by type and placement: asked for (available or not), started, and how they ended.
SELECT
    ad_type,
    placement,
    count(*) FILTER (WHERE name = 'video_ads_available') AS asked,
    count(*) FILTER (WHERE name = 'video_ads_available' AND result = 'success') AS available,
    count(*) FILTER (WHERE name = 'video_ads_available' AND result = 'not_available') AS not_available,
    count(*) FILTER (WHERE name = 'video_ads_started') AS started,
    count(*) FILTER (WHERE name = 'video_ads_watch' AND result = 'watched') AS watched,
    count(*) FILTER (WHERE name = 'video_ads_watch' AND result = 'canceled') AS canceled,
    count(*) FILTER (WHERE name = 'video_ads_watch' AND result = 'clicked') AS clicked
FROM events
WHERE name IN ('video_ads_available', 'video_ads_started', 'video_ads_watch')
GROUP BY ad_type, placement
ORDER BY ad_type, placement;
