-- User names compare in Unicode NFC: each account's name in that form, unique, so a second spelling of a name is taken.
-- The server fills it for accounts made before (a name whose form another account holds already keeps none).
ALTER TABLE accounts ADD COLUMN name_key TEXT;
CREATE UNIQUE INDEX accounts_nfc_name ON accounts(name_key);
