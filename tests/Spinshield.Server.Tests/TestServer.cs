/*
 * Starts the real server inside the test process and gives tests HTTP clients for it. StartAsync
 * takes a connection string and a drop function from TestDatabases, or borrows the database of
 * another TestServer, then has Launch build, migrate and start the app. StopAsync and
 * StartAgainAsync take the server down and bring it back on the same port and data. DisposeAsync
 * drops the database last, so a server that borrows a database should be disposed before the one
 * that owns it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Spinshield.Platform.GameServices.Online;

namespace Spinshield.Server.Tests;

/// <summary>Skipped, with the reason, when no PostgreSQL server was given to the tests.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        // Decided when the attribute is constructed; a Skip that is not null makes xUnit report
        // the test as skipped instead of running it.
        if (TestDatabases.PostgresAdmin == null)
        {
            Skip = $"no PostgreSQL server: set {TestDatabases.PostgresVariable} to a connection string (.ci/run starts one)";
        }
    }
}

/// <summary>A fresh database for one server under test: a temporary SQLite file, or a new PostgreSQL database dropped afterwards.</summary>
public static class TestDatabases
{
    public const string PostgresVariable = "SPINSHIELD_TEST_POSTGRES";

    /// <summary>
    /// An empty variable counts the same as an unset one, so both give null and skip the tests.
    /// </summary>
    public static string? PostgresAdmin => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    /// <summary>
    /// The caller owns the database and must call Drop once its server has stopped using it.
    /// </summary>
    public static async Task<(string ConnectionString, Func<Task> Drop)> CreateAsync(DatabaseProvider provider)
    {
        if (provider == DatabaseProvider.Sqlite)
        {
            // The folder has a GUID of its own so tests running side by side do not meet, and
            // deleting it whole also takes any journal files SQLite leaves beside the database.
            var folder = Path.Combine(Path.GetTempPath(), "spinshield-server-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            return ($"Data Source={Path.Combine(folder, "server.db")}", () =>
            {
                // Pooled connections keep the file open after they are closed, which would block
                // the deletion on Windows.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                // A folder that is still in use stays in the temporary directory rather than
                // failing a test that has passed.
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (IOException)
                {
                }

                return Task.CompletedTask;
            }
            );
        }

        var admin = PostgresAdmin ?? throw new InvalidOperationException("no PostgreSQL server");
        // A database name cannot be sent as a parameter, so it goes into the SQL as text.
        // Lower-case letters, digits and underscores need no quoting, and 16 + 32 = 48 characters
        // stay under PostgreSQL's limit of 63.
        var name = "spinshield_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
            await create.ExecuteNonQueryAsync();
        }

        var builder = new NpgsqlConnectionStringBuilder(admin) { Database = name };
        return (builder.ToString(), async () =>
        {
            NpgsqlConnection.ClearAllPools();
            // Connects through the admin string again, because PostgreSQL refuses to drop the
            // database a session is connected to. FORCE ends sessions that are still open on it.
            await using var connection = new NpgsqlConnection(admin);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE);", connection);
            await drop.ExecuteNonQueryAsync();
        }
        );
    }
}

/// <summary>
/// The real server, started in this process on a free port of 127.0.0.1 over its own fresh
/// database, spoken to over HTTP.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly Func<Task> drop;

    /// <summary>
    /// The app that StopAsync has stopped but nobody has disposed yet; null while the server is
    /// running.
    /// </summary>
    private WebApplication? stopped;

    private TestServer(WebApplication app, Uri address, string connectionString, Func<Task> drop)
    {
        current = app;
        this.drop = drop;
        Address = address;
        ConnectionString = connectionString;
        Http = new HttpClient { BaseAddress = address };
    }

    public Uri Address { get; }

    public string ConnectionString { get; }

    /// <summary>A client with no account.</summary>
    public HttpClient Http { get; }

    /// <summary>
    /// Follows the current app, so services fetched before StartAgainAsync belong to the old
    /// container.
    /// </summary>
    public IServiceProvider Services => current.Services;

    public static async Task<TestServer> StartAsync(DatabaseProvider provider, Action<ServerOptions>? options = null, Action<IServiceCollection>? services = null, int port = 0, TestServer? sameDatabaseAs = null)
    {
        // A borrowed database comes with a drop that does nothing, leaving removal to its owner.
        // The provider passed in must match the one that database was made with.
        var (connectionString, drop) = sameDatabaseAs != null ? (sameDatabaseAs.ConnectionString, () => Task.CompletedTask) : await TestDatabases.CreateAsync(provider);
        var settings = new ServerOptions { Provider = provider, ConnectionString = connectionString };
        options?.Invoke(settings);
        var app = await Launch(settings, services, port);
        // Read after the start because port 0 lets the system choose; only then does the address
        // hold the real port.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new TestServer(app, new Uri(address), connectionString, drop) { settings = settings, services = services };
    }

    /// <summary>
    /// Kept with the services hook for StartAgainAsync, which runs that hook again on a new
    /// container.
    /// </summary>
    private ServerOptions? settings;
    private Action<IServiceCollection>? services;
    private WebApplication current;

    /// <summary>A port no one listens on just now.</summary>
    public static int FreePort()
    {
        // Port 0 makes the system pick one. The listener closes on return, so the port is free but
        // not reserved.
        using var socket = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    /// <summary>Stops serving (the database stays), as a server that went away.</summary>
    public async Task StopAsync()
    {
        await current.StopAsync();
        stopped = current;
    }

    /// <summary>Serves again on the same address and database.</summary>
    public async Task StartAgainAsync()
    {
        if (stopped != null)
        {
            await stopped.DisposeAsync();
            stopped = null;
        }

        // Needs StopAsync first, as the old app must have let go of the port. Reusing it keeps
        // Address and existing clients valid.
        current = await Launch(settings!, services, Address.Port);
    }

    private static async Task<WebApplication> Launch(ServerOptions settings, Action<IServiceCollection>? services, int port)
    {
        var app = ServerApp.Build(
            ["--urls", $"http://127.0.0.1:{port}", "--Logging:LogLevel:Default=Warning"],
            settings,
            builder => services?.Invoke(builder.Services));
        // Migrates before listening, so no request meets a database without its tables; a restart
        // passes through here too.
        await ServerApp.MigrateAsync(app);
        await app.StartAsync();
        return app;
    }

    /// <summary>A new account and a client that signs every request with its secret.</summary>
    public async Task<Player> NewPlayerAsync(string? displayName = null)
    {
        var response = await Http.PostAsJsonAsync("/v1/accounts", new CreateAccountRequest(displayName));
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        var made = (await response.Content.ReadFromJsonAsync<CreateAccountResponse>())!;
        var client = new HttpClient { BaseAddress = Address };
        // The bearer token is the account id and the secret joined by a dot, set as a default
        // header on a client used by this player alone.
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", made.AccountId + "." + made.Secret);
        return new Player(made.AccountId, made.Secret, client);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // After StopAsync, current is still the stopped app, so it only needs disposing.
        if (stopped == null)
        {
            await current.StopAsync();
        }

        await current.DisposeAsync();
        await drop();
    }
}

/// <summary>An account and a client signed with its secret.</summary>
public sealed record Player(string AccountId, string Secret, HttpClient Http);
