using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Spinshield.Platform.GameServices.Online;

/// <summary>How a request to the server ended.</summary>
public enum ApiOutcome
{
    /// <summary>Answered with success.</summary>
    Ok,

    /// <summary>No answer (network, time-out) or an answer that says try later (503, 429, 5xx).</summary>
    Unreachable,

    /// <summary>The account is not known or the secret is wrong.</summary>
    Unauthorized,

    /// <summary>Refused for its content (400, 404, 413, 422): sending it again would not help.</summary>
    Refused,
}

/// <summary>An answer: the outcome, the value on success, the server's reason on refusal.</summary>
public readonly record struct ApiResult<T>(ApiOutcome Outcome, T? Value, string? Error);

/// <summary>The server's HTTP JSON API, as the game speaks it. Never throws for the network; every call is bounded in time.</summary>
public sealed class OnlineApi : IDisposable
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly HttpClient http;

    public OnlineApi(Uri server, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(server);
        http = handler == null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = server;
        http.Timeout = timeout ?? TimeSpan.FromSeconds(8);
    }

    /// <summary>The account whose secret goes with every request; none before sign-up.</summary>
    public OnlineAccount? Account { get; set; }

    public Task<ApiResult<T>> GetAsync<T>(string path, CancellationToken cancel) => SendAsync<T>(HttpMethod.Get, path, null, cancel);

    public Task<ApiResult<T>> PostAsync<T>(string path, object? body, CancellationToken cancel) => SendAsync<T>(HttpMethod.Post, path, body, cancel);

    public Task<ApiResult<T>> PutAsync<T>(string path, object? body, CancellationToken cancel) => SendAsync<T>(HttpMethod.Put, path, body, cancel);

    /// <summary>Sends a body already written as JSON.</summary>
    public Task<ApiResult<JsonElement>> PostRawAsync(string path, string json, CancellationToken cancel) =>
        SendAsync<JsonElement>(HttpMethod.Post, path, new StringContent(json, Encoding.UTF8, "application/json"), cancel);

    public void Dispose() => http.Dispose();

    private async Task<ApiResult<T>> SendAsync<T>(HttpMethod method, string path, object? body, CancellationToken cancel)
    {
        try
        {
            using var request = new HttpRequestMessage(method, path);
            if (Account != null)
            {
                request.Headers.Authorization = AuthenticationHeaderValue.Parse(Account.Authorization);
            }

            request.Content = body switch
            {
                null => null,
                HttpContent content => content,
                _ => JsonContent.Create(body, body.GetType(), options: Json),
            };
            using var response = await http.SendAsync(request, cancel).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                var value = await response.Content.ReadFromJsonAsync<T>(Json, cancel).ConfigureAwait(false);
                return new ApiResult<T>(ApiOutcome.Ok, value, null);
            }

            var error = await ErrorOf(response, cancel).ConfigureAwait(false);
            return response.StatusCode switch
            {
                HttpStatusCode.Unauthorized => new ApiResult<T>(ApiOutcome.Unauthorized, default, error),
                HttpStatusCode.TooManyRequests or HttpStatusCode.RequestTimeout => new ApiResult<T>(ApiOutcome.Unreachable, default, error),
                >= HttpStatusCode.InternalServerError => new ApiResult<T>(ApiOutcome.Unreachable, default, error),
                _ => new ApiResult<T>(ApiOutcome.Refused, default, error),
            };
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new ApiResult<T>(ApiOutcome.Unreachable, default, "no answer in time");
        }
        catch (HttpRequestException e)
        {
            return new ApiResult<T>(ApiOutcome.Unreachable, default, e.Message.ReplaceLineEndings(" "));
        }
        catch (JsonException e)
        {
            return new ApiResult<T>(ApiOutcome.Unreachable, default, "the answer is not what the game expects: " + e.Message.ReplaceLineEndings(" "));
        }
    }

    private static async Task<string> ErrorOf(HttpResponseMessage response, CancellationToken cancel)
    {
        try
        {
            var body = await response.Content.ReadFromJsonAsync<ErrorResponse>(Json, cancel).ConfigureAwait(false);
            return $"{(int)response.StatusCode} {body?.Error}";
        }
        catch (Exception e) when (e is JsonException or HttpRequestException or NotSupportedException)
        {
            return ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
