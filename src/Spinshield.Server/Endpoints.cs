/*
 * Maps the HTTP routes to handlers that check a request and pass it to ServerStore, which does the
 * reading and writing. A handler typically checks the name in the route, reads the JSON body
 * through ReadBody, checks its fields and only then calls the store, so a refused request changes
 * no player data. The helpers report a refusal as a result to send back, with null meaning carry
 * on. Exceptions from the store are left to DatabaseGuard, which turns them into 503 or 500.
 * Handlers acting for a player take the account from HttpContext.Items, so it must be put there
 * before they run.
 */
using System.Data.Common;
using System.Net.Sockets;
using System.Text.Json;
using Spinshield.Platform.GameServices.Online;

namespace Spinshield.Server;

/// <summary>The routes of the API. Every refusal is a status with one line saying what was wrong.</summary>
internal static class Endpoints
{
    /// <summary>The largest saved game taken.</summary>
    public const int MaxSaveBytes = 64 * 1024;

    /// <summary>The largest replay taken.</summary>
    public const int MaxReplayBytes = Spinshield.Replays.ReplayFile.MaxBytes;

    /// <summary>
    /// The web defaults match property names in camel case and without regard to case. A property
    /// the request type does not have raises JsonException, which ReadBody answers with 400, so a
    /// misspelt field is reported instead of ignored.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    public static void Map(WebApplication app)
    {
        // Middleware wraps only what is added after it, so the guard goes in before the routes.
        // Anything added to the app before this call is outside its protection.
        app.Use(DatabaseGuard);
        app.MapGet("/health", () => Results.Ok(new { status = "alive" }));
        // Asks the database on each call, unlike /health, which answers without touching it and so
        // shows only that the process responds.
        app.MapGet("/ready", async (ServerDatabase db, CancellationToken cancel) =>
            await db.IsReadyAsync(cancel) ? Results.Ok(new { status = "ready" }) : Results.Json(new { status = "not ready" }, statusCode: 503));
        app.MapGet("/stats", async (ServerStore store, CancellationToken cancel) => Results.Ok(new { refusedScores = await store.RefusedScoresAsync(cancel) }));

        var v1 = app.MapGroup("/v1");
        // The "accounts" rate limiting policy must be registered under this same name when the
        // server is set up. It is attached to this route alone here.
        v1.MapPost("/accounts", CreateAccount).RequireRateLimiting("accounts");
        v1.MapPost("/sign-in", SignIn);
        v1.MapGet("/saves/{name}", ReadSave);
        v1.MapPut("/saves/{name}", CommitSave);
        v1.MapGet("/saves/{name}/history", History);
        // The int constraint is part of the route match: a version that is not an integer never
        // reaches ReadVersion, and no route answers it.
        v1.MapGet("/saves/{name}/versions/{version:int}", ReadVersion);
        v1.MapPost("/leaderboards/{board}/scores", SubmitScore);
        v1.MapGet("/leaderboards/{board}", Top);
        v1.MapGet("/leaderboards/{board}/around-me", Around);
        v1.MapGet("/achievements", async (HttpContext http, ServerStore store) => Results.Ok(await store.AchievementsAsync(Me(http).Id, http.RequestAborted)));
        // Null steps is how Achievement is told to unlock outright; the steps route below passes a
        // number instead.
        v1.MapPost("/achievements/{id}/unlock", (HttpContext http, string id, ServerStore store, ServiceNames names) => Achievement(http, id, null, store, names));
        v1.MapPost("/achievements/{id}/steps", AchievementSteps);
        v1.MapGet("/events", async (HttpContext http, ServerStore store) => Results.Ok(await store.EventsAsync(Me(http).Id, http.RequestAborted)));
        v1.MapPost("/events/{id}/increment", IncrementEvent);
    }

    /// <summary>Whether an exception means the database cannot be reached just now (the request may be tried again).</summary>
    public static bool IsDatabaseDown(Exception e) =>
        e is DbException or SocketException or TimeoutException or IOException
        || (e is InvalidOperationException && e.InnerException is DbException or SocketException or IOException or TimeoutException);

    /// <summary>
    /// Only reads what was stored earlier in the request. The null-forgiving mark hides a missing
    /// account from the compiler, so a route that runs without one must not call this, and
    /// CreateAccount does not.
    /// </summary>
    private static Account Me(HttpContext http) => (Account)http.Items[ServerApp.AccountItem]!;

    private static IResult Bad(string error) => Results.BadRequest(new ErrorResponse(error));

    private static async Task<IResult> CreateAccount(HttpContext http, ServerStore store)
    {
        // With an optional body both values can be null: no error and nothing sent. That is why
        // the body is read with "?." below.
        var (body, error) = await ReadBody<CreateAccountRequest>(http, optional: true);
        if (error != null)
        {
            return error;
        }

        string? name = null;
        // The name is assigned inside the condition, so it is cleaned only when one was sent. A
        // null from the cleaning means refused, with the reason in problem; if none was sent, name
        // stays null and the account is created without one.
        if (body?.DisplayName != null && (name = ServiceNames.CleanDisplayName(body.DisplayName, out var problem)) == null)
        {
            return Bad(problem!);
        }

        var made = await store.CreateAccountAsync(name, http.RequestAborted);
        return Results.Json(made, statusCode: StatusCodes.Status201Created);
    }

    private static async Task<IResult> SignIn(HttpContext http, ServerStore store)
    {
        var (body, error) = await ReadBody<SignInRequest>(http, optional: true);
        if (error != null)
        {
            return error;
        }

        var me = Me(http);
        if (body?.DisplayName != null)
        {
            var name = ServiceNames.CleanDisplayName(body.DisplayName, out var problem);
            if (name == null)
            {
                return Bad(problem!);
            }

            // Takes the account the store returns, so that the response below carries the new name
            // and not the one loaded with the request.
            me = await store.RenameAsync(me, name, http.RequestAborted);
        }

        return Results.Ok(new SignInResponse(me.Id, me.DisplayName));
    }

    private static async Task<IResult> ReadSave(HttpContext http, string name, ServerStore store)
    {
        if (ServiceNames.CheckSaveName(name) is { } problem)
        {
            return Bad(problem);
        }

        return Results.Ok(ServerStore.Response(await store.ReadSaveAsync(Me(http).Id, name, http.RequestAborted)));
    }

    private static async Task<IResult> CommitSave(HttpContext http, string name, ServerStore store)
    {
        if (ServiceNames.CheckSaveName(name) is { } badName)
        {
            return Bad(badName);
        }

        var (body, error) = await ReadBody<CommitRequest>(http);
        if (error != null)
        {
            return error;
        }

        // Zero is let through; only negative base versions are refused.
        if (body!.BaseVersion < 0)
        {
            return Bad("baseVersion must be 0 or more");
        }

        if (body.SavedAtMs <= 0)
        {
            return Bad("savedAtMs must be a time after 1970");
        }

        // The length pattern also fails on null, so the character check after it always has a
        // string. Letters and digits outside ASCII are refused.
        if (body.CommitId is not { Length: >= 8 and <= 64 } || !body.CommitId.All(char.IsAsciiLetterOrDigit))
        {
            return Bad("commitId must be 8 to 64 letters or digits");
        }

        // Decoding comes last because it is the costliest check. A null result means data now
        // holds the decoded bytes.
        if (Base64(body.Data, MaxSaveBytes, "data", out var data) is { } badData)
        {
            return badData;
        }

        return Results.Ok(await store.CommitSaveAsync(Me(http).Id, name, body, data, http.RequestAborted));
    }

    private static async Task<IResult> History(HttpContext http, string name, ServerStore store)
    {
        if (ServiceNames.CheckSaveName(name) is { } problem)
        {
            return Bad(problem);
        }

        return Results.Ok(await store.HistoryAsync(Me(http).Id, name, http.RequestAborted));
    }

    private static async Task<IResult> ReadVersion(HttpContext http, string name, int version, ServerStore store)
    {
        if (ServiceNames.CheckSaveName(name) is { } problem)
        {
            return Bad(problem);
        }

        var data = await store.ReadVersionAsync(Me(http).Id, name, version, http.RequestAborted);
        return data == null
            ? Results.NotFound(new ErrorResponse($"the saved game \"{name}\" has no kept version {version}"))
            : Results.Ok(new { name, version, data = Convert.ToBase64String(data) });
    }

    private static async Task<IResult> SubmitScore(HttpContext http, string board, ServerStore store, ServiceNames names, IScoreChecker checker, ILoggerFactory logs)
    {
        // Null means the board is unknown. Otherwise the value is kept, because the score check
        // needs it, and from here on the board name is a known one and can be logged as it stands.
        if (names.SidesOf(board) is not { } sides)
        {
            return Bad($"there is no leaderboard \"{Shown(board)}\"");
        }

        var (body, error) = await ReadBody<ScoreRequest>(http);
        if (error != null)
        {
            return error;
        }

        if (body!.Score < 0)
        {
            return Bad("score must be 0 or more");
        }

        // A score without a replay is not refused here: the checker gets an empty array and
        // decides.
        byte[] replay = Array.Empty<byte>();
        if (body.Replay != null && Base64(body.Replay, MaxReplayBytes, "replay", out replay) is { } badReplay)
        {
            return badReplay;
        }

        var me = Me(http);
        var verdict = await checker.CheckAsync(new ScoreClaim(board, sides, ServiceNames.DayOf(board), body.Score, replay), http.RequestAborted);
        // Busy is looked at before Accepted because it is no judgement of the score. The client is
        // told to retry after 5 seconds and no refusal is stored.
        if (verdict.Busy)
        {
            http.Response.Headers.RetryAfter = "5";
            return Results.Json(new ErrorResponse(verdict.Reason ?? "busy"), statusCode: StatusCodes.Status503ServiceUnavailable);
        }

        if (!verdict.Accepted)
        {
            var reason = verdict.Reason ?? "the run does not give this score";
            // The refusal is stored before the answer is sent. If that write fails, the exception
            // goes to DatabaseGuard and the client gets its error status instead of 422.
            await store.RefuseScoreAsync(me.Id, board, body.Score, reason, http.RequestAborted);
            logs.CreateLogger("Spinshield.Server.Scores").LogWarning("Score {Score} on {Board} refused: {Reason}", body.Score, board, reason);
            return Results.UnprocessableEntity(new ErrorResponse(reason));
        }

        return Results.Ok(await store.SubmitScoreAsync(me.Id, board, body.Score, verdict.Checked, http.RequestAborted));
    }

    private static async Task<IResult> Top(HttpContext http, string board, int? count, ServerStore store, ServiceNames names)
    {
        if (names.SidesOf(board) == null)
        {
            return Bad($"there is no leaderboard \"{Shown(board)}\"");
        }

        // Without a count the top 10 are returned. A value out of range is refused, not clamped,
        // so the client never gets a different number than it asked for without knowing.
        var n = count ?? 10;
        if (n is < 1 or > 100)
        {
            return Bad("count must be 1 to 100");
        }

        return Results.Ok(await store.TopAsync(Me(http).Id, board, n, http.RequestAborted));
    }

    private static async Task<IResult> Around(HttpContext http, string board, int? range, ServerStore store, ServiceNames names)
    {
        if (names.SidesOf(board) == null)
        {
            return Bad($"there is no leaderboard \"{Shown(board)}\"");
        }

        // Defaults to 2, and unlike the count in Top, 0 is allowed.
        var r = range ?? 2;
        if (r is < 0 or > 50)
        {
            return Bad("range must be 0 to 50");
        }

        return Results.Ok(await store.AroundAsync(Me(http).Id, board, r, http.RequestAborted));
    }

    private static async Task<IResult> AchievementSteps(HttpContext http, string id, ServerStore store, ServiceNames names)
    {
        var (body, error) = await ReadBody<AchievementStepsRequest>(http);
        if (error != null)
        {
            return error;
        }

        // Keeps zero and negative steps out of Achievement, where a step count of 0 is what
        // accompanies an unlock.
        if (body!.Steps is < 1 or > 1_000_000)
        {
            return Bad("steps must be 1 to 1000000");
        }

        return await Achievement(http, id, body.Steps, store, names);
    }

    private static async Task<IResult> Achievement(HttpContext http, string id, long? steps, ServerStore store, ServiceNames names)
    {
        // Null means no such achievement, while 0 means it exists but is not counted in steps; the
        // two get different refusals.
        if (names.TotalStepsOf(id) is not { } total)
        {
            return Bad($"there is no achievement \"{Shown(id)}\"");
        }

        // Only steps on an uncounted achievement are refused. Unlocking outright passes for both
        // kinds.
        if (steps != null && total == 0)
        {
            return Bad($"the achievement \"{id}\" is unlocked, not counted in steps");
        }

        // For a total of 50, a request for 3 steps sends 3, 50 and unlock false; an unlock request
        // sends 0, 50 and unlock true.
        return Results.Ok(await store.AchievementStepsAsync(Me(http).Id, id, steps ?? 0, total, unlock: steps == null, http.RequestAborted));
    }

    private static async Task<IResult> IncrementEvent(HttpContext http, string id, ServerStore store, ServiceNames names)
    {
        if (!names.IsEvent(id))
        {
            return Bad($"there is no event \"{Shown(id)}\"");
        }

        var (body, error) = await ReadBody<EventIncrementRequest>(http);
        if (error != null)
        {
            return error;
        }

        if (body!.Steps is < 1 or > 1_000_000)
        {
            return Bad("steps must be 1 to 1000000");
        }

        return Results.Ok(await store.IncrementEventAsync(Me(http).Id, id, body.Steps, http.RequestAborted));
    }

    /// <summary>The JSON body as <typeparamref name="T"/>, or the refusal to send: 400 for a body that is not such JSON, 413 for one too large.</summary>
    private static async Task<(T? Body, IResult? Error)> ReadBody<T>(HttpContext http, bool optional = false)
        where T : class
    {
        // No declared length is not proof of an empty body: a chunked one has none either, but
        // carries Transfer-Encoding and so goes on to be parsed.
        if (optional && http.Request.ContentLength is null or 0 && http.Request.Headers.TransferEncoding.Count == 0)
        {
            return (null, null);
        }

        if (!http.Request.HasJsonContentType())
        {
            return (null, Bad("the body must be JSON (Content-Type: application/json)"));
        }

        try
        {
            var body = await JsonSerializer.DeserializeAsync<T>(http.Request.Body, Json, http.RequestAborted);
            // The JSON literal null parses without an error but gives no object. Refusing it here
            // lets callers that require a body use it without a null check once error is null.
            return body == null ? (null, Bad("the body is empty")) : (body, null);
        }
        catch (JsonException e)
        {
            return (null, Bad("the body is not valid JSON for this request: " + OneLine(e.Message)));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // The server raises this while the body is being read, once it passes the request size
            // limit, so it surfaces from the deserializer call.
            return (null, Results.Json(new ErrorResponse("the body is too large"), statusCode: StatusCodes.Status413PayloadTooLarge));
        }
    }

    private static IResult? Base64(string? text, int limit, string field, out byte[] bytes)
    {
        // Set first so that every refusal below leaves an empty array and not null.
        bytes = Array.Empty<byte>();
        if (text == null)
        {
            return Bad(field + " is missing");
        }

        // Base64 writes each started group of 3 bytes as 4 characters, so the division rounds up.
        // For 65536 bytes: 65538 / 3 = 21846 groups, or 87384 characters. Checking the text length
        // refuses an oversized field before a buffer is allocated for it.
        if (text.Length > (limit + 2) / 3 * 4)
        {
            return Results.Json(new ErrorResponse($"{field} is larger than {limit} bytes"), statusCode: StatusCodes.Status413PayloadTooLarge);
        }

        // The conversion also returns false when the buffer is too small, which would look like
        // bad base64. The 3 spare bytes cover the rounding down: 87384 characters give 65538 + 3 =
        // 65541.
        var buffer = new byte[text.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(text, buffer, out var written))
        {
            return Bad(field + " must be base64");
        }

        // The buffer is larger than the content, so only the bytes written are copied out;
        // otherwise trailing zeros would become part of the data.
        bytes = buffer.AsSpan(0, written).ToArray();
        return null;
    }

    // A name from the request is shown back only in part and without control characters.
    private static string Shown(string text) => new(text.Take(64).Select(c => char.IsControl(c) ? '?' : c).ToArray());

    /// <summary>
    /// Keeps an exception message that spans lines from breaking the one-line error or log entry.
    /// </summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    // A database that cannot be reached is 503 (try again), never a half answer; anything else unexpected is 500 with the request id.
    private static async Task DatabaseGuard(HttpContext http, RequestDelegate next)
    {
        try
        {
            await next(http);
        }
        catch (Exception e) when (IsDatabaseDown(e) && !http.Response.HasStarted)
        {
            // Reached only while the response has not started, since its status can no longer be
            // changed after that; a later failure passes through. Only the message is logged here,
            // without the stack trace.
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Spinshield.Server").LogWarning("Database unavailable: {Message}", OneLine(e.Message));
            await ServerApp.Refuse(http, StatusCodes.Status503ServiceUnavailable, "the database is not available; try again shortly");
        }
        catch (Exception e) when (e is not OperationCanceledException && !http.Response.HasStarted)
        {
            // The log gets the whole exception and the client only the request id, which links the
            // two. Cancellation is left out of this catch, so a client that hangs up is not logged
            // as a failure here.
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Spinshield.Server").LogError(e, "Request failed");
            await ServerApp.Refuse(http, StatusCodes.Status500InternalServerError, "internal error (request " + http.TraceIdentifier + ")");
        }
    }
}
