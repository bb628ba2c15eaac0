using System.Globalization;

namespace Spinshield.Tests.Harness;

/// <summary>Save texts in the layout the game writes, for starting a returning player.</summary>
internal static class PlayerSave
{
    /// <summary>
    /// "5,coins,gems,unlocks,levels,tutorial,nuke,sound": <paramref name="unlocks"/> as
    /// "id.state|id.state|…" (0 locked, 1 owned, 2 in use), <paramref name="levels"/> as "0.1.0…" (1 won).
    /// </summary>
    public static string Text(int coins, string unlocks, string levels, int tutorial = 1, int nuke = 0, int gems = 0, int sound = 1) =>
        string.Create(CultureInfo.InvariantCulture, $"5,{coins},{gems},{unlocks},{levels},{tutorial},{nuke},{sound}");
}
