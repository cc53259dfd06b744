-- Lines set aside, per file and reason, with the first of them as an example.
SELECT file, reason, count(*) AS lines, min(excerpt) AS example
FROM rejected
GROUP BY file, reason
ORDER BY file, lines DESC, reason;
