/*
 * Runs shared scenarios, each a function of a TestServer, against SQLite and against PostgreSQL. A
 * test hands its scenario to the Run of its class, which starts a server on its own database,
 * awaits the scenario and disposes the server even when the scenario throws. Optional hooks change
 * the ServerOptions or the service registrations before the server starts. The score checkers and
 * the log provider at the end are such hooks: their Use methods put them into the server's
 * container, where they take part in the requests the scenario sends.
 */
using Microsoft.Extensions.DependencyInjection;

namespace Spinshield.Server.Tests;

/// <summary>The server on its embedded default, SQLite in a file.</summary>
public sealed class SqliteServerTests
{
    [Fact] public Task Sign_in() => Run(Scenarios.Sign_in_makes_an_account_and_only_its_secret_opens_it);
    [Fact] public Task Two_computers() => Run(Scenarios.Two_computers_committing_the_same_save_lose_nothing);
    [Fact] public Task New_player_record() => Run(Scenarios.A_new_player_s_record_never_replaces_saved_progress);
    [Fact] public Task History_of_ten() => Run(Scenarios.The_last_ten_versions_are_kept);
    [Fact] public Task Racing_commits() => Run(Scenarios.Racing_commits_each_get_a_version_of_their_own);
    [Fact] public Task Leaderboards() => Run(Scenarios.Leaderboards_rank_the_best_of_each_player, services: TrustingChecker.Use);
    /// <summary>
    /// Passes no checker of its own, unlike the leaderboard test, so the claims are not waved
    /// through by TrustingChecker.
    /// </summary>
    [Fact] public Task Checked_scores() => Run(Scenarios.Only_a_score_its_run_reproduces_enters_the_board);
    [Fact] public Task Achievements_and_events() => Run(Scenarios.Achievements_and_events_count_for_their_player);
    [Fact] public Task Another_account() => Run(Scenarios.One_account_never_reaches_another_s_data);
    [Fact] public Task Bad_bodies() => Run(Scenarios.Bad_bodies_are_refused_with_a_reason);
    [Fact] public Task Rate_limits() => Run(Scenarios.Rates_are_limited_per_account_and_per_address, Limited);
    [Fact] public Task Health() => Run(Scenarios.Health_and_readiness_answer);
    [Fact] public Task Two_instances() => Run(Scenarios.Two_instances_serve_one_database);
    [Fact] public Task Logs() => Run(Scenarios.Logs_carry_request_ids_and_never_a_secret, services: CapturedLogs.Use);
    [Fact] public Task Graceful_stop() => Run(Scenarios.A_stop_finishes_the_requests_in_flight, services: SlowChecker.Use);

    /// <summary>
    /// Limits low enough to be reached with a handful of requests. The account limit of 5 lies
    /// below the address limit of 20, so one account can run out while its address still has
    /// requests to spare. The PostgreSQL test uses the same method, so a change here alters both.
    /// </summary>
    internal static void Limited(ServerOptions o)
    {
        o.RequestsPerAccountPerMinute = 5;
        o.AccountsPerAddressPerMinute = 3;
        o.RequestsPerAddressPerMinute = 20;
    }

    private static async Task Run(Func<TestServer, Task> scenario, Action<ServerOptions>? options = null, Action<IServiceCollection>? services = null)
    {
        // The await using drops the database after the scenario, whether it passed or failed.
        await using var server = await TestServer.StartAsync(DatabaseProvider.Sqlite, options, services);
        await scenario(server);
    }
}

/// <summary>The same, on PostgreSQL (skipped when no server is given).</summary>
public sealed class PostgresServerTests
{
    [PostgresFact] public Task Sign_in() => Run(Scenarios.Sign_in_makes_an_account_and_only_its_secret_opens_it);
    [PostgresFact] public Task Two_computers() => Run(Scenarios.Two_computers_committing_the_same_save_lose_nothing);
    [PostgresFact] public Task New_player_record() => Run(Scenarios.A_new_player_s_record_never_replaces_saved_progress);
    [PostgresFact] public Task History_of_ten() => Run(Scenarios.The_last_ten_versions_are_kept);
    [PostgresFact] public Task Racing_commits() => Run(Scenarios.Racing_commits_each_get_a_version_of_their_own);
    [PostgresFact] public Task Leaderboards() => Run(Scenarios.Leaderboards_rank_the_best_of_each_player, services: TrustingChecker.Use);
    [PostgresFact] public Task Checked_scores() => Run(Scenarios.Only_a_score_its_run_reproduces_enters_the_board);
    [PostgresFact] public Task Achievements_and_events() => Run(Scenarios.Achievements_and_events_count_for_their_player);
    [PostgresFact] public Task Another_account() => Run(Scenarios.One_account_never_reaches_another_s_data);
    [PostgresFact] public Task Bad_bodies() => Run(Scenarios.Bad_bodies_are_refused_with_a_reason);
    [PostgresFact] public Task Rate_limits() => Run(Scenarios.Rates_are_limited_per_account_and_per_address, SqliteServerTests.Limited);
    [PostgresFact] public Task Health() => Run(Scenarios.Health_and_readiness_answer);
    [PostgresFact] public Task Two_instances() => Run(Scenarios.Two_instances_serve_one_database);

    /// <summary>
    /// PostgresFact skips the test before this runs when no server is configured; otherwise
    /// TestDatabases.CreateAsync would throw.
    /// </summary>
    private static async Task Run(Func<TestServer, Task> scenario, Action<ServerOptions>? options = null, Action<IServiceCollection>? services = null)
    {
        await using var server = await TestServer.StartAsync(DatabaseProvider.Postgres, options, services);
        await scenario(server);
    }
}

/// <summary>For the tests of ranking alone: takes every score as checked, so boards fill without playing runs.</summary>
internal sealed class TrustingChecker : IScoreChecker
{
    /// <summary>
    /// AddSingleton adds a registration and does not replace one. The container gives the last one
    /// registered when a single IScoreChecker is asked for, so this must run after any other
    /// registration of the interface.
    /// </summary>
    public static void Use(IServiceCollection services) => services.AddSingleton<IScoreChecker, TrustingChecker>();

    public Task<ScoreVerdict> CheckAsync(ScoreClaim claim, CancellationToken cancel) => Task.FromResult(new ScoreVerdict(true, true, null));
}

/// <summary>Takes a second over each score, and says when it has started: a request surely in flight.</summary>
internal sealed class SlowChecker : IScoreChecker
{
    /// <summary>
    /// Static because the container creates the checker, so a test has no instance at hand to wait
    /// on. It begins at 0, so a wait blocks until a check has begun, and each check adds one permit
    /// for the whole process.
    /// </summary>
    public static readonly SemaphoreSlim Started = new(0);

    public static void Use(IServiceCollection services) => services.AddSingleton<IScoreChecker, SlowChecker>();

    public async Task<ScoreVerdict> CheckAsync(ScoreClaim claim, CancellationToken cancel)
    {
        // Released before the delay, so whoever waits on Started wakes with about a second left in
        // which the request is still running.
        Started.Release();
        // Ignores the cancel token on purpose: a cancelled request would otherwise end the delay
        // early with an exception instead of a verdict.
        await Task.Delay(1000, CancellationToken.None);
        return new ScoreVerdict(true, true, null);
    }
}

/// <summary>Every line the server logs, with its scopes, as a log file would hold it.</summary>
internal sealed class CapturedLogs : Microsoft.Extensions.Logging.ILoggerProvider, Microsoft.Extensions.Logging.ISupportExternalScope
{
    /// <summary>
    /// Also serves as the lock for its own contents, since requests log from several threads while
    /// a test reads.
    /// </summary>
    private readonly List<string> lines = new();
    /// <summary>
    /// Null until the logging factory hands over its provider; until then lines are kept without
    /// scopes.
    /// </summary>
    private Microsoft.Extensions.Logging.IExternalScopeProvider? scopes;

    /// <summary>
    /// Called by the logging factory because the class implements ISupportExternalScope, so scopes
    /// opened through any logger of that factory show up here.
    /// </summary>
    public void SetScopeProvider(Microsoft.Extensions.Logging.IExternalScopeProvider scopeProvider) => scopes = scopeProvider;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                // A copy, so a test can walk through it while the server goes on logging.
                return lines.ToList();
            }
        }
    }

    public static void Use(IServiceCollection services)
    {
        // One instance is registered under both types: logging writes to it as an ILoggerProvider,
        // and a test finds the same object by its class. Two registrations by type would make two
        // objects, and the test would read the empty one.
        var logs = new CapturedLogs();
        services.AddSingleton(logs);
        services.AddSingleton<Microsoft.Extensions.Logging.ILoggerProvider>(logs);

        // The tests' servers log warnings only; this one logs as a running server does.
        services.PostConfigure<Microsoft.Extensions.Logging.LoggerFilterOptions>(o =>
        {
            // PostConfigure runs after the ordinary configuration, so this also removes the
            // Default=Warning rule that TestServer passes on the command line. With no rules left
            // MinLevel alone decides: Information and Warning get through, Debug does not.
            o.Rules.Clear();
            o.MinLevel = Microsoft.Extensions.Logging.LogLevel.Information;
        });
    }

    /// <summary>
    /// The category is dropped; loggers of all categories write into the one list.
    /// </summary>
    public Microsoft.Extensions.Logging.ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose()
    {
    }

    private sealed class Logger(CapturedLogs owner) : Microsoft.Extensions.Logging.ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => owner.scopes?.Push(state);

        /// <summary>
        /// The factory's filter has already applied the minimum level before a line gets here.
        /// </summary>
        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Builds the message followed by its scopes, outermost first: "saved" inside scopes A
            // and B becomes "saved | A | B". The builder is passed along as the state, and only
            // the finished string is added under the lock.
            var line = new System.Text.StringBuilder(formatter(state, exception));
            owner.scopes?.ForEachScope((scope, b) => b.Append(" | ").Append(scope), line);
            lock (owner.lines)
            {
                owner.lines.Add(line.ToString());
            }
        }
    }
}
