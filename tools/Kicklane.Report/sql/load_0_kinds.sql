-- The kinds a parameter value may have in an export line, told from its JSON text (a JSON value keeps its text): an
-- absent key is fine (events differ), and so is a JSON null, which reads as absent.
CREATE MACRO whole_or_absent(v) AS v IS NULL OR TRY_CAST(v::VARCHAR AS HUGEINT) IS NOT NULL;
CREATE MACRO text_or_absent(v) AS v IS NULL OR starts_with(v::VARCHAR, '"');
CREATE MACRO flag_or_absent(v) AS v IS NULL OR v::VARCHAR IN ('true', 'false');
CREATE MACRO number_or_absent(v) AS v IS NULL OR TRY_CAST(v::VARCHAR AS DOUBLE) IS NOT NULL;
