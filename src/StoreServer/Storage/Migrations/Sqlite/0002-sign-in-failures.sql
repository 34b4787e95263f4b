-- Failed sign-ins, counted per user name and client address, per name and per address over the limit's window.
CREATE TABLE sign_in_failures (
    name TEXT NOT NULL,
    client TEXT NOT NULL,
    failed_at INTEGER NOT NULL);
CREATE INDEX sign_in_failures_name ON sign_in_failures(name, failed_at);
CREATE INDEX sign_in_failures_client ON sign_in_failures(client, failed_at);
CREATE INDEX sign_in_failures_time ON sign_in_failures(failed_at);
CREATE INDEX one_time_tokens_account ON one_time_tokens(account_id, purpose);
