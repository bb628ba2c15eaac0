-- Accounts, saved games with their kept versions, leaderboards, achievements and events.
-- Times are milliseconds since 1970 (UTC).
CREATE TABLE accounts (
    id text PRIMARY KEY,
    secret_hash bytea NOT NULL,
    display_name text,
    created_at bigint NOT NULL
);

CREATE TABLE saved_games (
    account_id text NOT NULL REFERENCES accounts (id),
    name text NOT NULL,
    version integer NOT NULL,
    data bytea NOT NULL,
    saved_at bigint NOT NULL,
    PRIMARY KEY (account_id, name)
);

CREATE TABLE saved_game_versions (
    account_id text NOT NULL,
    name text NOT NULL,
    version integer NOT NULL,
    data bytea NOT NULL,
    saved_at bigint NOT NULL,
    committed_at bigint NOT NULL,
    outcome text NOT NULL,
    commit_id text NOT NULL,
    PRIMARY KEY (account_id, name, version)
);
CREATE UNIQUE INDEX saved_game_versions_by_commit ON saved_game_versions (account_id, name, commit_id);

CREATE TABLE leaderboard_scores (
    board text NOT NULL,
    account_id text NOT NULL REFERENCES accounts (id),
    score bigint NOT NULL,
    checked integer NOT NULL,
    achieved_at bigint NOT NULL,
    PRIMARY KEY (board, account_id)
);
CREATE INDEX leaderboard_scores_by_rank ON leaderboard_scores (board, score DESC, achieved_at, account_id);

CREATE TABLE score_refusals (
    id bigserial PRIMARY KEY,
    account_id text NOT NULL,
    board text NOT NULL,
    score bigint NOT NULL,
    reason text NOT NULL,
    refused_at bigint NOT NULL
);

CREATE TABLE achievements (
    account_id text NOT NULL REFERENCES accounts (id),
    id text NOT NULL,
    steps bigint NOT NULL,
    unlocked integer NOT NULL,
    unlocked_at bigint,
    PRIMARY KEY (account_id, id)
);

CREATE TABLE event_counts (
    account_id text NOT NULL REFERENCES accounts (id),
    id text NOT NULL,
    count bigint NOT NULL,
    PRIMARY KEY (account_id, id)
);
