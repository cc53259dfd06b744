-- What the tables read: each event of the catalogue once (the later copies, kept in rejected, leave the lines), with
-- the player it belongs to.
DELETE FROM staged WHERE rowid IN (SELECT row FROM duplicates);
CREATE VIEW events AS
SELECT * EXCLUDE (reason, excerpt, player_folder), coalesce(profile, player_folder) AS player
FROM staged WHERE reason IS NULL;
