using System.Net.Http.Headers;
using System.Net.Http.Json;
using Spinshield.Platform.GameServices.Online;

namespace Spinshield.ServerLoad;

/// <summary>The simulated players' accounts on the server, and their requests, each carrying the account's proof.</summary>
internal static class Accounts
{
    /// <summary>Makes an account (named, or not) and returns its identifier and secret.</summary>
    public static async Task<CreateAccountResponse> CreateAsync(HttpClient http, string? name) =>
        (await (await http.PostAsJsonAsync("/v1/accounts", new CreateAccountRequest(name), OnlineApi.Json)).Content.ReadFromJsonAsync<CreateAccountResponse>(OnlineApi.Json))!;

    /// <summary>What every request of the account carries, as the game sends it.</summary>
    public static string Authorization(CreateAccountResponse made) => new OnlineAccount(string.Empty, made.AccountId, made.Secret).Authorization;

    /// <summary>A request carrying <paramref name="authorization"/>.</summary>
    public static HttpRequestMessage Request(HttpMethod method, string path, string authorization, HttpContent? content = null)
    {
        var request = new HttpRequestMessage(method, path) { Content = content };
        request.Headers.Authorization = AuthenticationHeaderValue.Parse(authorization);
        return request;
    }
}
