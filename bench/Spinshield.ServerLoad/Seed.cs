using System.Globalization;
using System.Net.Http.Json;
using System.Text;
using Spinshield.Platform.GameServices.Online;

namespace Spinshield.ServerLoad;

/// <summary>
/// Fills a running server's classic boards with real, checked runs of a few named players, and
/// makes the account of a game's data directory one of them (to look at the leaderboards screen).
/// </summary>
internal static class Seed
{
    private static readonly string[] Names = ["Ada", "Bram", "Cleo", "Dario", "Edith", "Farid", "Greta", "Hugo", "Ines", "Jonas", "Kiri", "Lena"];

    public static async Task<int> RunAsync(Uri server, string? dataDirectory)
    {
        var runs = Runs.Record(12).OrderByDescending(r => r.Score).ToList();
        using var http = new HttpClient { BaseAddress = server };
        for (var i = 0; i < Names.Length; i++)
        {
            var made = await Accounts.CreateAsync(http, Names[i]);
            var run = runs[i % runs.Count];
            using var request = Accounts.Request(
                HttpMethod.Post,
                "/v1/leaderboards/ssh-lb-classic-twin/scores",
                Accounts.Authorization(made),
                JsonContent.Create(new ScoreRequest(run.Score, Convert.ToBase64String(Encoding.UTF8.GetBytes(run.Replay))), options: OnlineApi.Json));
            var answer = await http.SendAsync(request);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Names[i]}: {run.Score} -> {(int)answer.StatusCode}"));
            if (i == Names.Length - 1 && dataDirectory != null)
            {
                new OnlineAccountFile(dataDirectory).Save(new OnlineAccount(server.AbsoluteUri, made.AccountId, made.Secret), out var problem);
                Console.WriteLine(problem ?? $"{dataDirectory} plays as {Names[i]}");
            }
        }

        return 0;
    }
}
