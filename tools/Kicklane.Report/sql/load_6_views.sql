-- What the tables read: each event of the catalogue once (the later copies, kept in rejected, leave the lines).
DELETE FROM staged WHERE rowid IN (SELECT row FROM duplicates);
CREATE VIEW events AS SELECT * EXCLUDE (reason, excerpt) FROM staged WHERE reason IS NULL;
