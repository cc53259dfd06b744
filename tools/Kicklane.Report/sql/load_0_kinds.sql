-- The kinds a parameter value may have in an export line, told from its JSON text (a JSON value keeps its text): an
-- absent key is fine (events differ), and so is a JSON null, which reads as absent.
-- A whole number reads back as the same text (12.5 would come back as 13, 1e3 as 1000).
CREATE MACRO whole_or_absent(v) AS v IS NULL OR coalesce(TRY_CAST(v::VARCHAR AS HUGEINT)::VARCHAR = v::VARCHAR, false);
CREATE MACRO text_or_absent(v) AS v IS NULL OR starts_with(v::VARCHAR, '"');
CREATE MACRO flag_or_absent(v) AS v IS NULL OR v::VARCHAR IN ('true', 'false');
CREATE MACRO number_or_absent(v) AS v IS NULL OR TRY_CAST(v::VARCHAR AS DOUBLE) IS NOT NULL;
