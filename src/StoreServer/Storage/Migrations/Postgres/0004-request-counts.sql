-- Requests per limit and client address, counted in steps of a sixth of the limit's window, so every instance on the
-- database counts the same requests against the per-address limits.
CREATE TABLE request_counts (
    limit_name TEXT NOT NULL,
    client TEXT NOT NULL,
    step BIGINT NOT NULL,
    requests INTEGER NOT NULL,
    PRIMARY KEY (limit_name, client, step));
CREATE INDEX request_counts_step ON request_counts(limit_name, step);
