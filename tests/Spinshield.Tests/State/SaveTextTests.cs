/*
 * Pins down the save text that GameState writes and reads, mostly by decoding into
 * RecordFixture.Played and comparing Snapshot. Commas separate the fields: layout, coins, gems,
 * unlock text, level text, tutorial, nuke level, sound. The unlock text holds item.state entries
 * joined by |, the level text holds flags joined by dots. Layouts 1 to 5 each end one field later,
 * from four fields to eight. Decoding either returns null after setting the record, or returns a
 * SaveDecodeFailure and leaves record and console as they were.
 */
using System.Globalization;
using System.Text;
using Spinshield.State;

namespace Spinshield.Tests.State;

public class SaveTextTests
{
    /// <summary>
    /// Must equal the Snapshot of RecordFixture.Played; the refusal tests compare against it to
    /// show that nothing moved.
    /// </summary>
    private const string Before = "v5 c77 g3 t1 n2 s0 bg1,2,0 lv0,1,0,1";

    // Texts that decode, against three backgrounds (states 1, 2, 0) and four levels (0, 1, 0, 1).
    [Theory]
    [InlineData("5,250,0,0.2|1.1|2.0,1.1.0.0,1,3,1", "v5 c250 g0 t1 n3 s1 bg2,1,0 lv1,1,0,0")]
    [InlineData("1,40,0,0.2|1.1", "v5 c40 g0 t0 n0 s1 bg2,1,0 lv0,1,0,1")] // layout 1: level flags stay
    [InlineData("2,40,0,0.2|1.1|2.1,1.1.1.1", "v5 c40 g0 t0 n0 s1 bg2,1,1 lv1,1,1,1")]
    [InlineData("3,40,0,0.2|1.1,1.0,1", "v5 c40 g0 t1 n0 s1 bg2,1,0 lv1,0,0,1")]
    [InlineData("4,10,0,0.2,1.0,1,2", "v5 c10 g0 t1 n2 s1 bg2,2,0 lv1,0,0,1")] // entries need not leave one in use
    [InlineData("5,1,2,0.0|1.2,1.1.1.1,0,10,7,ninth,tenth", "v5 c1 g2 t0 n10 s7 bg0,2,0 lv1,1,1,1")] // fields past the layout are ignored
    [InlineData("5,-5,-1,0.2,0.0.0.0,-3,0,-1", "v5 c-5 g-1 t-3 n0 s-1 bg2,2,0 lv0,0,0,0")]
    [InlineData(" 5 ,+7,\t0,0.2, 1 .0.0.0,1,0,1", "v5 c7 g0 t1 n0 s1 bg2,2,0 lv1,0,0,0")] // white space and a plus sign parse
    [InlineData("5,2147483647,-2147483648,0.2,0,1,1,1", "v5 c2147483647 g-2147483648 t1 n1 s1 bg2,2,0 lv0,1,0,1")]
    [InlineData("5,0,0,2.1|0.0|2.2,1.1,1,1,1", "v5 c0 g0 t1 n1 s1 bg0,2,2 lv1,1,0,1")] // any order, repeats: last wins
    [InlineData("5,0,0,0.2.9,1.1.0.0.1,1,1,1", "v5 c0 g0 t1 n1 s1 bg2,2,0 lv1,1,0,0")] // extra parts and pieces ignored
    [InlineData("5,0,0,0.2,1.1.0.0.junk,1,1,1", "v5 c0 g0 t1 n1 s1 bg2,2,0 lv1,1,0,0")] // a piece past the last level is never read
    [InlineData("5,0,0,0.2,1.7.-2.0,1,1,1", "v5 c0 g0 t1 n1 s1 bg2,2,0 lv1,7,-2,0")] // flags are taken as parsed
    [InlineData("5,0,0,7.1|0.0,1,1,1,1", "v5 c0 g0 t1 n1 s1 bg0,2,0 lv1,1,0,1")] // unknown item skipped
    [InlineData("5,0,0,0.5|1.-1|2.1,1,1,1,1", "v5 c0 g0 t1 n1 s1 bg1,2,1 lv1,1,0,1")] // invalid states skipped
    public void A_text_that_decodes_sets_the_whole_record(string text, string expected)
    {
        // Fields that a known older layout lacks come out as tutorial 0, nuke level 0 and sound 1,
        // while backgrounds and levels the text leaves out keep their old values. In
        // "3,40,0,0.2|1.1,1.0,1" the level text 1.0 sets two flags, so 0,1,0,1 becomes 1,0,0,1,
        // and the record ends up at layout 5.
        var f = RecordFixture.Played();
        Assert.Null(f.Decode(text));
        Assert.Equal(expected, f.Snapshot());
    }

    // Texts that are refused: the failure names the field (and entry or piece), and nothing changes.
    [Theory]
    [InlineData("", 1, -1, SaveDecodeProblem.NotAnInteger, "")]
    [InlineData("five", 1, -1, SaveDecodeProblem.NotAnInteger, "five")]
    [InlineData("5", 2, -1, SaveDecodeProblem.MissingField, "")]
    [InlineData("5,10", 3, -1, SaveDecodeProblem.MissingField, "")]
    [InlineData("5,10,0", 4, -1, SaveDecodeProblem.MissingField, "")]
    [InlineData("1,10,0", 4, -1, SaveDecodeProblem.MissingField, "")]
    [InlineData("2,10,0,0.2", 5, -1, SaveDecodeProblem.MissingField, "")]
    [InlineData("3,10,0,0.2,1.1.0.0", 6, -1, SaveDecodeProblem.MissingField, "")]
    [InlineData("4,10,0,0.2,1.1.0.0,1", 7, -1, SaveDecodeProblem.MissingField, "")]
    [InlineData("5,10,0,0.2,1.1.0.0,1,3", 8, -1, SaveDecodeProblem.MissingField, "")]
    [InlineData("5,,0,0.2,1.1.0.0,1,3,1", 2, -1, SaveDecodeProblem.NotAnInteger, "")]
    [InlineData("5,2147483648,0,0.2,1.1.0.0,1,3,1", 2, -1, SaveDecodeProblem.NotAnInteger, "2147483648")]
    [InlineData("5,10,-2147483649,0.2,1.1.0.0,1,3,1", 3, -1, SaveDecodeProblem.NotAnInteger, "-2147483649")]
    [InlineData("5,1 0,0,0.2,1.1.0.0,1,3,1", 2, -1, SaveDecodeProblem.NotAnInteger, "1 0")]
    [InlineData("5,0x10,0,0.2,1.1.0.0,1,3,1", 2, -1, SaveDecodeProblem.NotAnInteger, "0x10")]
    [InlineData("5,1e3,0,0.2,1.1.0.0,1,3,1", 2, -1, SaveDecodeProblem.NotAnInteger, "1e3")]
    [InlineData("5,10,0,0.2,1.1.0.0,yes,3,1", 6, -1, SaveDecodeProblem.NotAnInteger, "yes")]
    [InlineData("5,10\0,0,0.2,1.1.0.0,1,3,1", 2, -1, SaveDecodeProblem.NotAnInteger, "10\0")]
    [InlineData("5,10,0,0.2,1.1.0.0,1,3,on", 8, -1, SaveDecodeProblem.NotAnInteger, "on")]
    [InlineData("6,10,0,0.2,1.1.0.0,1,3,1", 1, -1, SaveDecodeProblem.UnknownVersion, "6")]
    [InlineData("0,10,0,0.2,1.1.0.0,1,3,1", 1, -1, SaveDecodeProblem.UnknownVersion, "0")]
    [InlineData("5,10,0,0.2,1.1.0.0,1,11,1", 7, -1, SaveDecodeProblem.OutOfRange, "11")]
    [InlineData("4,10,0,0.2,1.1.0.0,1,-1", 7, -1, SaveDecodeProblem.OutOfRange, "-1")]
    [InlineData("5,10,0,0.2|1,1.1.0.0,1,3,1", 4, 1, SaveDecodeProblem.MissingState, "1")]
    [InlineData("5,10,0,0.2|x.1,1.1.0.0,1,3,1", 4, 1, SaveDecodeProblem.NotAnInteger, "x.1")]
    [InlineData("5,10,0,0.y,1.1.0.0,1,3,1", 4, 0, SaveDecodeProblem.NotAnInteger, "0.y")]
    [InlineData("5,10,0,0.,1.1.0.0,1,3,1", 4, 0, SaveDecodeProblem.NotAnInteger, "0.")]
    [InlineData("5,10,0,0.2||1.1,1.1.0.0,1,3,1", 4, 1, SaveDecodeProblem.NotAnInteger, "")]
    [InlineData("5,10,0,0.2|,1.1.0.0,1,3,1", 4, 1, SaveDecodeProblem.NotAnInteger, "")]
    [InlineData("5,10,0,,1.1.0.0,1,3,1", 4, 0, SaveDecodeProblem.NotAnInteger, "")]
    [InlineData("5,10,0,7.1|0.1|9,1.1.0.0,1,3,1", 4, 2, SaveDecodeProblem.MissingState, "9")] // unknown items decode, a broken entry does not
    [InlineData("5,10,0,0.0|1.2|2.1,1.x.0.0,1,3,1", 5, 1, SaveDecodeProblem.NotAnInteger, "x")] // good unlocks are not taken either
    [InlineData("5,10,0,0.2,,1,3,1", 5, 0, SaveDecodeProblem.NotAnInteger, "")]
    [InlineData("5,10,0,0.2,1..0.0,1,3,1", 5, 1, SaveDecodeProblem.NotAnInteger, "")]
    [InlineData("2,10,0,0.2,1.1.0.+", 5, 3, SaveDecodeProblem.NotAnInteger, "+")]
    public void A_damaged_text_is_refused_whole(string text, int field, int entry, SaveDecodeProblem problem, string failedText)
    {
        // Fields count from 1, but the entry counts from 0 inside field 4 or 5 and is -1 when the
        // whole field is meant. In "5,10,0,0.0|1.2|2.1,1.x.0.0,1,3,1" the unlock text is well
        // formed but piece 1 of field 5 is not, so unlocks must not be applied before the levels
        // are parsed.
        var f = RecordFixture.Played();
        var consoleBefore = f.Console.Text;

        var failure = f.Decode(text);

        Assert.NotNull(failure);
        Assert.Equal((field, entry, problem, failedText), (failure.fieldNumber, failure.entry, failure.problem, failure.text));
        Assert.Equal(Before, f.Snapshot());
        Assert.Equal(consoleBefore, f.Console.Text);
    }

    [Fact]
    public void The_failure_message_names_the_field_and_the_text()
    {
        var f = RecordFixture.Played();
        Assert.Equal("field 2 (coins): \"12a\" is not a 32-bit integer", f.Decode("5,12a,0,0.2,0.0.0.0,0,0,1")!.Message);
        Assert.Equal("field 3 (gems): is missing", f.Decode("5,10")!.Message);
        // The message counts entries from 1, one more than failure.entry: the broken entry 1 of
        // "0.2|1" is reported as entry 2.
        Assert.Equal("field 4 (unlock text), entry 2: \"1\" has no state after its item number", f.Decode("5,0,0,0.2|1,0,0,0,1")!.Message);
        Assert.Equal("field 5 (level text), piece 3: \"?\" is not a 32-bit integer", f.Decode("5,0,0,0.2,0.0.?.0,0,0,1")!.Message);
    }

    [Fact]
    public void The_example_record_is_the_33_byte_text()
    {
        var f = new RecordFixture([2, 1, 0], [1, 1, 0, 0]);
        // Reset supplies layout 5, sound 1 and zeros, so it has to come before the values set
        // here; it leaves the background states and level flags alone.
        f.State.Reset();
        f.State.coins = 250;
        f.State.tutorialCompleted = 1;
        f.State.nukeUpgradeLevel = 3;

        var bytes = f.State.Serialize();

        Assert.Equal(33, bytes.Length);
        Assert.Equal("5,250,0,0.2|1.1|2.0,1.1.0.0,1,3,1", Encoding.ASCII.GetString(bytes));
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
    }

    [Fact]
    public void A_new_player_saves_the_authored_states_and_flags()
    {
        var f = new RecordFixture([2, 0, 0], [0, 0]);
        f.State.coins = 99;
        // Reset has to clear the 99 coins but keep the states and flags passed to the fixture,
        // which are what a new player starts with.
        f.State.Reset();

        Assert.Equal("5,0,0,0.2|1.0|2.0,0.0,0,0,1", f.Encoded());
        Assert.Equal("\nser 0.2|1.0|2.0", f.Console.Text);
    }

    [Fact]
    public void A_layout_1_text_is_written_back_in_layout_5()
    {
        var f = RecordFixture.Played();
        Assert.Null(f.Decode("1,40,0,0.2|1.1"));
        // Background 2 is not in the text and keeps state 0, and the levels keep Played's 0,1,0,1.
        // The last three fields are the values used for what layout 1 lacks.
        Assert.Equal("5,40,0,0.2|1.1|2.0,0.1.0.1,0,0,1", f.Encoded());
    }

    [Fact]
    public void Negative_numbers_round_trip()
    {
        var f = RecordFixture.Played();
        f.State.coins = -5;
        var text = f.Encoded();
        Assert.StartsWith("5,-5,3,", text, StringComparison.Ordinal);

        // Cleared so that the -5 below can only come from the text.
        f.State.coins = 0;
        Assert.Null(f.Decode(text));
        Assert.Equal(-5, f.State.coins);
    }

    [Fact]
    public void Numbers_ignore_the_machine_culture()
    {
        // Clone gives a writable copy of the read-only invariant culture. With these signs,
        // culture-dependent code would write -12 as ~12.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NegativeSign = "~";
        culture.NumberFormat.PositiveSign = "#";
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = culture;
            var f = RecordFixture.Played();
            f.State.coins = -12;
            var text = f.Encoded();
            Assert.StartsWith("5,-12,", text, StringComparison.Ordinal);
            // The text is changed to -13 because the record already holds -12, which would hide a
            // decode that set nothing.
            Assert.Null(f.Decode(text.Replace("5,-12,", "5,-13,", StringComparison.Ordinal)));
            Assert.Equal(-13, f.State.coins);
            // Under the current culture ~1 would parse as -1, so a refusal shows that the parser
            // doesn't consult it.
            Assert.NotNull(f.Decode("5,~1,0,0.2,0.0.0.0,0,0,1"));
        }
        finally
        {
            // Runs after a failed assertion too, so the odd signs don't leak into later tests.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Malformed_utf8_is_refused()
    {
        var f = RecordFixture.Played();
        var failure = f.State.Deserialize([(byte)'5', 0xFF, (byte)',', (byte)'1']);
        Assert.Equal((1, "5\uFFFD"), (failure!.fieldNumber, failure.text));
        Assert.Equal(Before, f.Snapshot());
    }

    [Fact]
    public void An_unknown_layout_decodes_when_there_are_no_levels()
    {
        // With no levels the empty level text of an unknown layout has nothing to fill.
        var f = new RecordFixture([2], []);
        f.State.tutorialCompleted = 4;
        f.State.nukeUpgradeLevel = 1;
        f.State.soundEnabled = 9;

        // Only four fields are needed here. Tutorial, nuke level and sound keep the values set
        // above instead of taking defaults, and versionCode becomes 9. With levels present an
        // unknown layout is refused, as the rows starting with 6 and 0 show.
        Assert.Null(f.Decode("9,10,20,0.1"));
        Assert.Equal("v9 c10 g20 t4 n1 s9 bg1 lv", f.Snapshot());
    }

    [Fact]
    public void A_record_without_backgrounds_or_levels_round_trips()
    {
        var f = new RecordFixture([], []);
        f.State.Reset();
        f.State.coins = 8;
        var text = f.Encoded();
        // The two empty fields are the unlock and level texts. They decode only because there is
        // nothing to fill; with three backgrounds an empty field 4 is refused as not an integer.
        Assert.Equal("5,8,0,,,0,0,1", text);

        f.State.coins = 0;
        Assert.Null(f.Decode(text));
        Assert.Equal(8, f.State.coins);
    }

    [Fact]
    public void Without_backgrounds_item_numbers_are_never_read()
    {
        var f = new RecordFixture([], [0]);
        // With backgrounds present, an item number such as x is refused as not an integer. Here
        // there is nothing to compare it with, so the entry counts as an unknown item and is
        // logged.
        Assert.Null(f.Decode("5,0,0,abc.1,1,0,0,1"));
        Assert.Equal("\ndeser abc.1\ncant find item", f.Console.Text);
    }

    [Fact]
    public void Decoding_logs_the_unlock_text_and_each_skipped_entry()
    {
        var f = RecordFixture.Played();
        Assert.Null(f.Decode("5,0,0,0.2|7.1|1.5|8.9,0.0.0.0,0,0,1"));
        // Entry 7.1 has an unknown item, 1.5 an invalid state, and 8.9 both, which gives two
        // lines.
        Assert.Equal("\ndeser 0.2|7.1|1.5|8.9\ncant find item\nitem state invalid\ncant find item\nitem state invalid", f.Console.Text);
    }

    [Fact]
    public void A_retry_after_a_refusal_decodes_on_the_same_record()
    {
        var f = RecordFixture.Played();
        Assert.NotNull(f.Decode("5,10"));
        Assert.Null(f.Decode("5,10,0,0.2|1.1|2.1,1.1.1.1,1,4,1"));
        Assert.Equal("v5 c10 g0 t1 n4 s1 bg2,1,1 lv1,1,1,1", f.Snapshot());
    }

    [Fact]
    public void Reset_keeps_states_and_flags()
    {
        var f = RecordFixture.Played();
        f.State.Reset();
        Assert.Equal("v5 c0 g0 t0 n0 s1 bg1,2,0 lv0,1,0,1", f.Snapshot());
    }

    [Fact]
    public void A_fresh_record_has_the_construction_defaults()
    {
        var s = new GameState();
        // Sound and versionCode both start at 0 here; Reset turns them into 1 and 5.
        Assert.Equal((10, 0, 0, 0, 0, 0, 0), (s.nukeMaxOutLevel, s.versionCode, s.coins, s.gems, s.tutorialCompleted, s.nukeUpgradeLevel, s.soundEnabled));
    }
}
