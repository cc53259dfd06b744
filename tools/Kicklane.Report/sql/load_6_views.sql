-- What the tables read: each event of the catalogue once.
CREATE VIEW events AS
SELECT * EXCLUDE (reason, excerpt) FROM staged
WHERE reason IS NULL AND rowid NOT IN (SELECT row FROM duplicates);
