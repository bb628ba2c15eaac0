/*
 * Tests the save text with random records. A Held is plain generated data; Build turns it into a
 * record, and BuildBlank into one of the same shape whose values all differ, so anything that
 * decoding fails to set shows up in the Snapshot. One property sends a record through Serialize
 * and Deserialize; the other damages one character first and demands either a full refusal or a
 * record within the allowed ranges.
 */
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Spinshield.Tests.State;

public class SaveTextPropertyTests
{
    /// <summary>A record the game can hold: distinct item numbers, states 0 to 2, a nuke level within the table.</summary>
    internal sealed record Held(int[] Ids, int[] States, int[] Flags, int Coins, int Gems, int Tutorial, int Nuke, int Sound)
    {
        public RecordFixture Build()
        {
            var f = new RecordFixture(States, Flags, Ids);
            f.State.versionCode = 5;
            f.State.coins = Coins;
            f.State.gems = Gems;
            f.State.tutorialCompleted = Tutorial;
            f.State.nukeUpgradeLevel = Nuke;
            f.State.soundEnabled = Sound;
            return f;
        }

        /// <summary>The same layout of backgrounds and levels, with every value different from this record's.</summary>
        public RecordFixture BuildBlank()
        {
            // The step (s + 1) % 3 turns 0, 1, 2 into 1, 2, 0, and XOR with a non-zero constant
            // changes any flag. Ids stay the same, since entries are matched by item number.
            var f = new RecordFixture(States.Select(s => (s + 1) % 3).ToArray(), Flags.Select(v => v ^ 0x5A5A).ToArray(), Ids);
            f.State.coins = ~Coins;
            f.State.gems = ~Gems;
            f.State.tutorialCompleted = ~Tutorial;
            // Wraps within 0 to 10, so level 10 becomes 0 and the level stays within the price
            // table.
            f.State.nukeUpgradeLevel = (Nuke + 1) % 11;
            f.State.soundEnabled = ~Sound;
            return f;
        }
    }

    /// <summary>
    /// Mixes in the ends of the range and the values around zero so that they turn up often.
    /// </summary>
    private static readonly Gen<int> AnyInt = Gen.OneOf(
        ArbMap.Default.GeneratorFor<int>(),
        Gen.Elements(int.MinValue, int.MaxValue, -1, 0, 1));

    /// <summary>
    /// Shuffling -3 to 36 and taking the first few gives distinct item numbers, some of them
    /// negative. Levels may be absent, but there is at least one background.
    /// </summary>
    private static readonly Gen<Held> Records =
        from backgroundCount in Gen.Choose(1, 7)
        from ids in Gen.Shuffle(Enumerable.Range(-3, 40).ToArray()).Select(a => a.Take(backgroundCount).ToArray())
        from states in Gen.ArrayOf(Gen.Choose(0, 2), backgroundCount)
        from levelCount in Gen.Choose(0, 9)
        from flags in Gen.ArrayOf(Gen.OneOf(Gen.Choose(0, 1), AnyInt), levelCount)
        from coins in AnyInt
        from gems in AnyInt
        from tutorial in AnyInt
        from nuke in Gen.Choose(0, 10)
        from sound in AnyInt
        select new Held(ids, states, flags, coins, gems, tutorial, nuke, sound);

    // Characters a damaged text might hold instead of the right one.
    private static readonly Gen<char> Replacements = Gen.Elements("0123456789,|.-+ xé\u00A0\u2212".ToCharArray());

    [Property(MaxTest = 300)]
    public Property Encoding_then_decoding_gives_back_the_record() => Prop.ForAll(Records.ToArbitrary(), held =>
    {
        var original = held.Build();
        var bytes = original.State.Serialize();

        var copy = held.BuildBlank();
        var failure = copy.State.Deserialize(bytes);

        return failure == null && copy.Snapshot() == original.Snapshot();
    });

    [Property(MaxTest = 500)]
    public Property A_text_with_one_character_changed_decodes_to_a_valid_record_or_changes_nothing()
    {
        var damaged =
            from held in Records
            from position in Gen.Choose(0, 1000)
            from replacement in Replacements
            select (held, position, replacement);

        return Prop.ForAll(damaged.ToArbitrary(), input =>
        {
            var (held, position, replacement) = input;
            var text = Encoding.UTF8.GetString(held.Build().State.Serialize());
            var chars = text.ToCharArray();
            // The remainder folds the position into the text: 40 in a 33-character text hits index
            // 7. The replacement can equal the old character, in which case the text is intact and
            // must still decode.
            chars[position % chars.Length] = replacement;
            var changed = new string(chars);

            var f = held.BuildBlank();
            var before = f.Snapshot();
            var consoleBefore = f.Console.Text;
            var failure = f.Decode(changed);

            // A refusal has to come before any field is set or any line is logged.
            if (failure != null)
            {
                return f.Snapshot() == before && f.Console.Text == consoleBefore;
            }

            // Taken: a layout-5 record the game can hold, which itself survives another round.
            // (An unknown layout only gets through when there are no levels to fill.)
            var s = f.State;
            var valid = (s.versionCode == 5 || f.Levels.levels.Length == 0)
                && s.nukeUpgradeLevel >= 0 && s.nukeUpgradeLevel <= s.nukeMaxOutLevel
                && f.Unlocks.backgrounds.All(b => b.state is >= 0 and <= 2);
            var after = f.Snapshot();
            return valid && f.State.Deserialize(f.State.Serialize()) == null && f.Snapshot() == after;
        });
    }
}
