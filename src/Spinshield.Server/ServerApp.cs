using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.AspNetCore.RateLimiting;
using Spinshield.Platform.GameServices.Online;
using Spinshield.SceneSetup;

namespace Spinshield.Server;

/// <summary>The server's settings (section "Spinshield" of the configuration).</summary>
public sealed class ServerOptions
{
    public DatabaseProvider Provider { get; set; } = DatabaseProvider.Sqlite;

    /// <summary>For SQLite a file (created with its folder when missing); for PostgreSQL a connection string.</summary>
    public string ConnectionString { get; set; } = "Data Source=spinshield-server.db";

    /// <summary>The largest body of a score with its replay.</summary>
    public long MaxScoreBodyBytes { get; set; } = 2 * 1024 * 1024;

    /// <summary>The largest body of any other request (a saved game's text is far smaller).</summary>
    public long MaxBodyBytes { get; set; } = 256 * 1024;

    /// <summary>Requests a minute one account may make.</summary>
    public int RequestsPerAccountPerMinute { get; set; } = 600;

    /// <summary>Requests a minute from one network address (accounts are made only this way).</summary>
    public int RequestsPerAddressPerMinute { get; set; } = 3000;

    /// <summary>New accounts a minute from one network address.</summary>
    public int AccountsPerAddressPerMinute { get; set; } = 30;

    /// <summary>How long a submitted run may take to play again before it is refused.</summary>
    public TimeSpan ReplayTimeLimit { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The game content that names the boards (the game's own, beside the server, when empty).</summary>
    public string? ContentDirectory { get; set; }
}

/// <summary>
/// The online game-services server: accounts, saved games, leaderboards, achievements and events as
/// an HTTP JSON API. It keeps nothing between requests but the database, so any number of instances
/// may serve one database.
/// </summary>
public static class ServerApp
{
    public const string AccountItem = "spinshield.account";

    /// <summary>
    /// Builds the server from its configuration, or with <paramref name="given"/> settings in place of
    /// the configuration's section; <paramref name="configure"/> may change its services before it is
    /// built (tests, the benchmark).
    /// </summary>
    public static WebApplication Build(string[] args, ServerOptions? given = null, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(o =>
        {
            o.IncludeScopes = true;
            o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
            o.UseUtcTimestamp = true;
        });
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(20));
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 1024 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });

        var options = given ?? builder.Configuration.GetSection("Spinshield").Get<ServerOptions>() ?? new ServerOptions();
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(_ => new ServerDatabase(options.Provider, options.ConnectionString));
        builder.Services.AddSingleton<ServerStore>();
        builder.Services.AddSingleton(_ => ServiceNames.Load(options.ContentDirectory));
        // Made at the first score: it loads the game's content to play runs with.
        builder.Services.AddSingleton<IScoreChecker>(_ => new ReplayScoreChecker(
            Spinshield.SceneSetup.GameContent.Load(options.ContentDirectory ?? Spinshield.SceneSetup.GameContent.DefaultDirectory), options.ReplayTimeLimit));
        builder.Services.Configure<JsonOptions>(o => o.SerializerOptions.PropertyNamingPolicy = JsonNamingPolicy.CamelCase);
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (context, cancel) =>
            {
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                {
                    context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                }

                await context.HttpContext.Response.WriteAsJsonAsync(new ErrorResponse("too many requests; try again shortly"), cancel);
            };
            // Per address before anything else is read, so a flood of wrong secrets never reaches the database.
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
                RateLimitPartition.GetFixedWindowLimiter("address:" + Address(http), _ => Window(options.RequestsPerAddressPerMinute)));
            o.AddPolicy("accounts", http => RateLimitPartition.GetFixedWindowLimiter("new:" + Address(http), _ => Window(options.AccountsPerAddressPerMinute)));
        });

        configure?.Invoke(builder);
        var app = builder.Build();

        // Per account once the request has proved its account.
        var perAccount = PartitionedRateLimiter.Create<string, string>(id => RateLimitPartition.GetFixedWindowLimiter(id, _ => Window(options.RequestsPerAccountPerMinute)));
        app.Lifetime.ApplicationStopped.Register(perAccount.Dispose);

        app.Use(RequestLog);
        app.UseRateLimiter();
        app.Use(Authenticate);
        app.Use((http, next) => LimitAccount(http, next, perAccount));
        app.Use(BodyLimit);
        Endpoints.Map(app);
        return app;
    }

    /// <summary>Applies the schema migrations, then serves until stopped (requests in flight are finished first).</summary>
    public static async Task RunAsync(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        await MigrateAsync(app);
        await app.RunAsync();
    }

    public static async Task MigrateAsync(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var db = app.Services.GetRequiredService<ServerDatabase>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Spinshield.Server");
        await db.MigrateAsync(app.Lifetime.ApplicationStopping);
        var known = ServerDatabase.KnownMigrations(db.Provider);
        log.LogInformation("Database {Provider} ready at schema {Version}", db.Provider, known.Count > 0 ? known[^1] : 0);
    }

    private static FixedWindowRateLimiterOptions Window(int permits) =>
        new() { PermitLimit = Math.Max(1, permits), Window = TimeSpan.FromMinutes(1), QueueLimit = 0, AutoReplenishment = true };

    private static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    // One line a request: what was asked (the path never carries a secret), by whom, the outcome and how long it took.
    // Every line of the request carries its request id (the host's scope), which the response also names.
    private static async Task RequestLog(HttpContext http, RequestDelegate next)
    {
        var log = http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Spinshield.Server.Requests");
        http.Response.Headers["X-Request-Id"] = http.TraceIdentifier;
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(http);
        }
        finally
        {
            var account = http.Items[AccountItem] is Account a ? a.Id : "-";
            var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            log.LogInformation(
                "{Method} {Path} {Status} {ElapsedMs:0.0} ms account {Account}",
                http.Request.Method,
                http.Request.Path.Value,
                http.Response.StatusCode,
                elapsed,
                account);
        }
    }

    /// <summary>
    /// Every /v1 request but the making of an account carries "Authorization: Bearer ACCOUNT.SECRET";
    /// a missing or wrong one is refused with 401 before anything else is read.
    /// </summary>
    private static async Task Authenticate(HttpContext http, RequestDelegate next)
    {
        var path = http.Request.Path;
        if (!path.StartsWithSegments("/v1", StringComparison.Ordinal) || (HttpMethods.IsPost(http.Request.Method) && path.Equals("/v1/accounts", StringComparison.Ordinal)))
        {
            await next(http);
            return;
        }

        var header = http.Request.Headers.Authorization.ToString();
        const string bearer = "Bearer ";
        var dot = header.StartsWith(bearer, StringComparison.Ordinal) ? header.IndexOf('.', bearer.Length) : -1;
        if (dot < 0 || header.Length - bearer.Length > 200)
        {
            await Refuse(http, StatusCodes.Status401Unauthorized, "sign in: send Authorization: Bearer ACCOUNT.SECRET");
            return;
        }

        var id = header[bearer.Length..dot];
        var secret = header[(dot + 1)..];
        Account? account;
        try
        {
            account = id.Length == 32 && secret.Length > 0
                ? await http.RequestServices.GetRequiredService<ServerStore>().AuthenticateAsync(id, secret, http.RequestAborted)
                : null;
        }
        catch (Exception e) when (Endpoints.IsDatabaseDown(e))
        {
            await Refuse(http, StatusCodes.Status503ServiceUnavailable, "the database is not available; try again shortly");
            return;
        }

        if (account == null)
        {
            await Refuse(http, StatusCodes.Status401Unauthorized, "unknown account or wrong secret");
            return;
        }

        http.Items[AccountItem] = account;
        await next(http);
    }

    private static async Task LimitAccount(HttpContext http, RequestDelegate next, PartitionedRateLimiter<string> perAccount)
    {
        if (http.Items[AccountItem] is Account account)
        {
            using var lease = perAccount.AttemptAcquire(account.Id);
            if (!lease.IsAcquired)
            {
                if (lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                {
                    http.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                }

                await Refuse(http, StatusCodes.Status429TooManyRequests, "too many requests for this account; try again shortly");
                return;
            }
        }

        await next(http);
    }

    // Scores carry their replays; everything else is small.
    private static async Task BodyLimit(HttpContext http, RequestDelegate next)
    {
        var options = http.RequestServices.GetRequiredService<ServerOptions>();
        var limit = http.Request.Path.StartsWithSegments("/v1/leaderboards", StringComparison.Ordinal) ? options.MaxScoreBodyBytes : options.MaxBodyBytes;
        if (http.Request.ContentLength > limit)
        {
            await Refuse(http, StatusCodes.Status413PayloadTooLarge, $"the body is larger than {limit} bytes");
            return;
        }

        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
        {
            size.MaxRequestBodySize = limit;
        }

        await next(http);
    }

    internal static async Task Refuse(HttpContext http, int status, string error)
    {
        http.Response.StatusCode = status;
        await http.Response.WriteAsJsonAsync(new ErrorResponse(error), http.RequestAborted);
    }
}
