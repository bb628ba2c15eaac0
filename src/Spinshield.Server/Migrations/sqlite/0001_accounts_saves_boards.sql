-- Accounts, saved games with their kept versions, leaderboards, achievements and events.
-- Times are milliseconds since 1970 (UTC).
CREATE TABLE accounts (
    id TEXT PRIMARY KEY,
    secret_hash BLOB NOT NULL,
    display_name TEXT,
    created_at INTEGER NOT NULL
);

CREATE TABLE saved_games (
    account_id TEXT NOT NULL REFERENCES accounts (id),
    name TEXT NOT NULL,
    version INTEGER NOT NULL,
    data BLOB NOT NULL,
    saved_at INTEGER NOT NULL,
    PRIMARY KEY (account_id, name)
);

CREATE TABLE saved_game_versions (
    account_id TEXT NOT NULL,
    name TEXT NOT NULL,
    version INTEGER NOT NULL,
    data BLOB NOT NULL,
    saved_at INTEGER NOT NULL,
    committed_at INTEGER NOT NULL,
    outcome TEXT NOT NULL,
    commit_id TEXT NOT NULL,
    PRIMARY KEY (account_id, name, version)
);
CREATE UNIQUE INDEX saved_game_versions_by_commit ON saved_game_versions (account_id, name, commit_id);

CREATE TABLE leaderboard_scores (
    board TEXT NOT NULL,
    account_id TEXT NOT NULL REFERENCES accounts (id),
    score INTEGER NOT NULL,
    checked INTEGER NOT NULL,
    achieved_at INTEGER NOT NULL,
    PRIMARY KEY (board, account_id)
);
CREATE INDEX leaderboard_scores_by_rank ON leaderboard_scores (board, score DESC, achieved_at, account_id);

CREATE TABLE score_refusals (
    id INTEGER PRIMARY KEY,
    account_id TEXT NOT NULL,
    board TEXT NOT NULL,
    score INTEGER NOT NULL,
    reason TEXT NOT NULL,
    refused_at INTEGER NOT NULL
);

CREATE TABLE achievements (
    account_id TEXT NOT NULL REFERENCES accounts (id),
    id TEXT NOT NULL,
    steps INTEGER NOT NULL,
    unlocked INTEGER NOT NULL,
    unlocked_at INTEGER,
    PRIMARY KEY (account_id, id)
);

CREATE TABLE event_counts (
    account_id TEXT NOT NULL REFERENCES accounts (id),
    id TEXT NOT NULL,
    count INTEGER NOT NULL,
    PRIMARY KEY (account_id, id)
);
