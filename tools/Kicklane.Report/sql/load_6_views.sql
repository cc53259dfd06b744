-- What the tables read: each event once.
DROP TABLE parsed;
DROP TABLE staged;
CREATE VIEW events AS SELECT * EXCLUDE (copy) FROM keyed WHERE copy = 1;
