-- What was read: files, lines, events kept once, lines set aside, players and the span of time.
SELECT
    (SELECT count(*) FROM files) AS files,
    (SELECT count(*) FROM staged) + (SELECT count(*) FROM duplicates) AS lines,
    (SELECT count(*) FROM events) AS events,
    (SELECT count(*) FROM rejected) AS bad_lines,
    (SELECT count(DISTINCT player) FROM events) AS players,
    (SELECT strftime(min(time), '%Y-%m-%d %H:%M') FROM events) AS first_event,
    (SELECT strftime(max(time), '%Y-%m-%d %H:%M') FROM events) AS last_event;
