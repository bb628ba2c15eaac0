/*
 * Shows the game services client's leaderboards and achievements as a card built once by Create
 * and then hidden and shown again. The client's ScreenRequested event leads to Open, which records
 * the screen, has Fill rebuild the rows and shows the root object; the Close button and the back
 * key both end in Close. Leaderboards with a server are filled twice: at once from the local
 * client, then from the server's answer, or from the local client again as offline. A request
 * number, raised by Fill and Close, lets a late answer be recognised and dropped. The fill methods
 * share a running height y, which AddRow advances and Finish turns into the list's height.
 */
using System.Globalization;
using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;

namespace Spinshield.Platform.GameServices;

/// <summary>The title and description the client's screens show for an identifier.</summary>
public readonly record struct GameServicesItemText(string Title, string Description);

/// <summary>
/// The local client's own leaderboards and achievements screens: a card over the game that lists
/// what the services database holds, closed with its Close control or the back key (which the game
/// then does not see, as with a phone's own screens). Put its object after the game's screens so it
/// draws over them, and before the components that answer the back key so it takes the key first.
/// </summary>
public sealed class GameServicesOverlay : Component
{
    public const string CloseLabel = "Close";
    /// <summary>
    /// The four summaries say where the listed scores come from: no server set, server gave no
    /// result, server answered, or answer still awaited.
    /// </summary>
    public const string LocalSummary = "Your best scores";
    public const string OfflineSummary = "Offline: your own best scores";
    public const string OnlineSummary = "Online: the top ten and your rank";
    public const string LoadingSummary = "Online: asking the server…";
    public const string CheckedText = "run checked by the server";
    public const string UncheckedText = "not checked";

    private static readonly Color Dim = new(0f, 0f, 0f, 0.72f);
    private static readonly Color Card = new(0.09f, 0.11f, 0.17f);
    private static readonly Color Row = new(0.14f, 0.17f, 0.26f);
    private static readonly Color Accent = new(0.34f, 0.71f, 0.91f);
    private static readonly Color Gold = new(0.94f, 0.89f, 0.26f);
    private static readonly Color Muted = new(0.6f, 0.64f, 0.73f);
    private static readonly Color ButtonColor = new(0.16f, 0.2f, 0.31f);
    private static readonly Color BoardHeading = new(0.2f, 0.3f, 0.45f);
    private static readonly Color YourRow = new(0.22f, 0.24f, 0.36f);

    /// <summary>
    /// The row objects now in the list, kept so ClearRows can destroy them. Headings, details and
    /// bars are children of a row and are not listed here.
    /// </summary>
    private readonly List<SceneObject> rows = new();
    /// <summary>
    /// This and the two fields below stay null until BuildCard has run, hence the null tests in
    /// Open, Fill and SetSummary.
    /// </summary>
    private Label? title;
    private Label? summary;
    private SceneObject? content;
    private LocalGameServicesClient? client;
    /// <summary>
    /// Number of the latest fill or close. A server answer is used only while this still equals the
    /// number taken when it was asked for.
    /// </summary>
    private int request;

    /// <summary>Titles and descriptions by identifier; an identifier without one shows itself.</summary>
    public IReadOnlyDictionary<string, GameServicesItemText> Texts { get; set; } = new Dictionary<string, GameServicesItemText>();

    /// <summary>With a server: the leaderboards screen shows the server's boards when it answers, else the local ones as offline.</summary>
    public Online.OnlineGameServicesClient? Online { get; set; }

    /// <summary>Whether the leaderboards shown are the server's (false while asking, offline, or without a server).</summary>
    public bool ShowsOnlineBoards { get; private set; }

    /// <summary>The summary line under the title.</summary>
    public string SummaryText => summary?.Text ?? string.Empty;

    /// <summary>The screen shown, or null while closed.</summary>
    public GameServicesScreen? Current { get; private set; }

    public bool IsOpen => Current != null;

    /// <summary>Builds the overlay under <paramref name="root"/> (hidden) and listens for the client's screen requests.</summary>
    public static GameServicesOverlay Create(Engine.Scene scene, LocalGameServicesClient client, IReadOnlyDictionary<string, GameServicesItemText>? texts = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(client);
        var root = scene.CreateObject("GameServicesOverlay");
        var element = root.AddComponent<UIElement>();
        element.Stretch();
        // Takes effect because this object is created without a parent: the dimming then reaches
        // the window's edges rather than the canvas's.
        element.RelativeToScreen = true;
        element.BlocksPointer = true;
        root.AddComponent(new Image { Color = Dim });

        // Client and texts are set before any screen can be requested; Fill lists nothing while
        // the client is null.
        var overlay = root.AddComponent(new GameServicesOverlay { client = client, Texts = texts ?? new Dictionary<string, GameServicesItemText>() });
        overlay.BuildCard(scene, root);
        client.ScreenRequested += overlay.Open;
        // Hidden only after everything is built, which matches Current being null, so IsOpen and
        // what is seen agree from the start.
        root.Hide();
        return overlay;
    }

    /// <summary>
    /// Also serves to switch screens or refresh while already open: Fill replaces the rows and
    /// makes an answer still under way stale.
    /// </summary>
    public void Open(GameServicesScreen screen)
    {
        // Set before Fill, because the server callback compares Current with Leaderboards before
        // it draws.
        Current = screen;
        if (title != null)
        {
            title.Text = screen == GameServicesScreen.Achievements ? "Achievements" : "Leaderboards";
        }

        Fill(screen);
        SceneObject.Show();
    }

    public void Close()
    {
        // Makes an outstanding server answer stale, so it cannot fill the list after closing, nor
        // after a quick reopening. The old rows stay until the next Fill.
        request++;
        Current = null;
        SceneObject.Hide();
    }

    /// <summary>
    /// IsOpen is not tested here: any frame in which the engine updates this component with back
    /// pressed takes the key and closes.
    /// </summary>
    protected override void Update()
    {
        if (Input.BackPressed)
        {
            Input.ConsumeBack();
            Close();
        }
    }

    private void BuildCard(Engine.Scene scene, SceneObject root)
    {
        var card = scene.CreateObject("Card", root);
        Place(card, Vector2.Zero, new Vector2(980f, 1680f));
        card.AddComponent(new Image { Color = Card, CornerRadius = 48f });

        var heading = scene.CreateObject("Title", card);
        Place(heading, new Vector2(0f, -90f), new Vector2(900f, 110f), new Vector2(0.5f, 1f));
        title = heading.AddComponent(new Label { FontSize = 76f, Bold = true });

        var sub = scene.CreateObject("Summary", card);
        Place(sub, new Vector2(0f, -170f), new Vector2(900f, 50f), new Vector2(0.5f, 1f));
        summary = sub.AddComponent(new Label { FontSize = 34f, Color = Muted });

        var view = scene.CreateObject("List", card);
        // Measured from the card's centre, the list runs from 600 down to -620. The summary's box
        // ends at 645 and the Close button's begins at -665, leaving 45 units on either side;
        // resizing one means moving the others.
        Place(view, new Vector2(0f, -10f), new Vector2(900f, 1220f));
        var scroll = view.AddComponent(new ScrollView { Axis = ScrollAxis.Vertical });
        content = scene.CreateObject("Rows", view);
        var contentElement = content.AddComponent<UIElement>();
        // Anchored along the view's top edge with the pivot at the top, so the content takes the
        // view's width and grows downwards as Finish raises its height.
        contentElement.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        contentElement.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = content;

        var close = scene.CreateObject("CloseButton", card);
        Place(close, new Vector2(0f, 110f), new Vector2(440f, 130f), new Vector2(0.5f, 0f));
        close.AddComponent(new Image { Color = ButtonColor, CornerRadius = 40f });
        var closeText = scene.CreateObject("CloseLabel", close);
        closeText.AddComponent<UIElement>().Stretch();
        closeText.AddComponent(new Label { Text = CloseLabel, FontSize = 56f, Bold = true });
        close.AddComponent(new Button { OnClick = Close });
    }

    private void ClearRows()
    {
        foreach (var row in rows)
        {
            Scene.Destroy(row);
        }

        rows.Clear();
    }

    /// <summary>
    /// Chooses the data source for the screen. Rows are cleared and the request number raised
    /// before any early return, so no path keeps old rows or accepts an old answer.
    /// </summary>
    private void Fill(GameServicesScreen screen)
    {
        ClearRows();
        ShowsOnlineBoards = false;
        // For example, open takes 1, close makes it 2 and reopening takes 3: the first answer
        // still carries 1 and is dropped, although Current is Leaderboards again.
        var asked = ++request;
        if (client == null || content == null)
        {
            return;
        }

        if (screen == GameServicesScreen.Leaderboards && Online != null)
        {
            // The server's boards come a few frames later; until then, and if it does not answer, the local ones.
            FillLocalBoards(LoadingSummary);
            // The local client's board identifiers decide which boards the server is asked for.
            var boards = client.GetLeaderboards().Select(b => b.Board).ToList();
            // The 10 must agree with the "top ten" promised by OnlineSummary.
            Online.FetchLeaderboards(boards, 10, result =>
            {
                if (asked != request || Current != GameServicesScreen.Leaderboards)
                {
                    return;
                }

                // A null result means the server gave no boards; the local ones are read afresh,
                // so a score posted meanwhile is included.
                if (result == null)
                {
                    FillLocalBoards(OfflineSummary);
                }
                else
                {
                    FillOnlineBoards(result);
                }
            });
            return;
        }

        if (screen == GameServicesScreen.Leaderboards)
        {
            FillLocalBoards(LocalSummary);
            return;
        }

        var y = 0f;
        if (screen == GameServicesScreen.Achievements)
        {
            var all = client.GetAchievements();
            var unlocked = 0;
            foreach (var a in all)
            {
                unlocked += a.Unlocked ? 1 : 0;
            }

            SetSummary(string.Create(CultureInfo.InvariantCulture, $"{unlocked} of {all.Count} unlocked"));
            foreach (var a in all)
            {
                // Unlocked wins over any step count. Steps are capped at the total, so 7 steps of
                // 5 read "5 / 5"; an achievement without steps reads "Locked".
                var state = a.Unlocked ? "Unlocked"
                    : a.TotalSteps > 0 ? string.Create(CultureInfo.InvariantCulture, $"{Math.Min(a.Steps, a.TotalSteps)} / {a.TotalSteps}")
                    : "Locked";
                // The bar is only for a locked achievement with steps: 3 of 4 gives 0.75, the cast
                // keeping the fraction. The test for a positive total also prevents division by
                // zero; -1 means no bar.
                AddRow(ref y, TitleOf(a.Id), DescriptionOf(a.Id), state, a.Unlocked ? Gold : Muted, a.TotalSteps > 0 && !a.Unlocked ? (float)Math.Min(a.Steps, a.TotalSteps) / a.TotalSteps : -1f);
            }
        }

        Finish(y);
    }

    /// <summary>
    /// Clears the rows itself because it also runs from the server callback, when the loading rows
    /// are still listed. Fill has already ruled out a null client and content.
    /// </summary>
    private void FillLocalBoards(string summaryText)
    {
        ClearRows();
        ShowsOnlineBoards = false;
        SetSummary(summaryText);
        var y = 0f;
        foreach (var board in client!.GetLeaderboards())
        {
            var top = client.GetLeaderboard(board.Board, 3);
            // A board without posts shows "-" and a muted colour rather than its Best value, which
            // would look like a real score.
            var detail = board.Posts == 0 ? "No scores yet" : TopLine(top, board.Posts);
            AddRow(ref y, TitleOf(board.Board), detail, board.Posts == 0 ? "-" : board.Best.ToString(CultureInfo.InvariantCulture), board.Posts == 0 ? Muted : Accent, -1f);
        }

        Finish(y);
    }

    // Each board: its title with the player's rank, then its top ten; a checked run's score is gold.
    private void FillOnlineBoards(IReadOnlyList<Online.LeaderboardResponse> boards)
    {
        // Removes the local rows shown while waiting; otherwise the server's rows would be laid
        // over them, as y starts again at 0.
        ClearRows();
        ShowsOnlineBoards = true;
        SetSummary(OnlineSummary);
        var y = 0f;
        foreach (var board in boards)
        {
            var rank = board.YourRank is { } r
                ? string.Create(CultureInfo.InvariantCulture, $"Your rank: {r} of {board.Players}")
                : string.Create(CultureInfo.InvariantCulture, $"Not ranked yet ({board.Players} {(board.Players == 1 ? "player" : "players")})");
            // The board's own row gets a different background to part it from the score rows
            // below. With rank 4 of 120 it reads "Your rank: 4 of 120" and "#4"; unranked, the
            // state is "-".
            AddRow(ref y, TitleOf(board.Board), rank, board.YourRank is { } mine ? "#" + mine.ToString(CultureInfo.InvariantCulture) : "-", Accent, -1f, BoardHeading);
            if (board.Rows.Count == 0)
            {
                AddRow(ref y, "No scores yet", string.Empty, string.Empty, Muted, -1f);
            }

            foreach (var row in board.Rows)
            {
                var name = string.Create(CultureInfo.InvariantCulture, $"{row.Rank}. {row.DisplayName}{(row.You ? " (you)" : string.Empty)}");
                // A null background makes AddRow use the ordinary row colour; only the player's
                // own row stands out.
                AddRow(ref y, name, row.Checked ? CheckedText : UncheckedText, row.Score.ToString(CultureInfo.InvariantCulture), row.Checked ? Gold : Muted, -1f, row.You ? YourRow : null);
            }
        }

        Finish(y);
    }

    /// <summary>
    /// Call last, with the y left by the AddRow calls. Nine rows give 1350, more than the view's
    /// 1220, while eight give 1200 and fit.
    /// </summary>
    private void Finish(float y)
    {
        content!.GetComponent<UIElement>()!.Size = new Vector2(0f, y);
        // Puts the first row back at the view's top after each refill, including when the server's
        // answer replaces the loading rows.
        content.GetComponent<UIElement>()!.AnchoredPosition = Vector2.Zero;
    }

    private void SetSummary(string text)
    {
        if (summary != null)
        {
            summary.Text = text;
        }
    }

    /// <summary>
    /// Scores 900 and 750 with 5 posts give "1. 900   2. 750   (5 runs)": the count is of all
    /// posts, not of the entries listed.
    /// </summary>
    private static string TopLine(IReadOnlyList<LeaderboardEntry> top, int posts)
    {
        var parts = new List<string>();
        for (var i = 0; i < top.Count; i++)
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{i + 1}. {top[i].Score}"));
        }

        return string.Join("   ", parts) + string.Create(CultureInfo.InvariantCulture, $"   ({posts} {(posts == 1 ? "run" : "runs")})");
    }

    /// <summary>
    /// Adds one row at depth y and moves y past it, so call order is screen order. A negative
    /// progress draws no bar, while 0 draws an empty one.
    /// </summary>
    private void AddRow(ref float y, string heading, string detail, string state, Color stateColor, float progress, Color? background = null)
    {
        const float height = 150f;
        var row = Scene.CreateObject("Row", content);
        // Stretched across the 900-unit list, the size of -16 leaves 884, centred with 8 units
        // free on each side. The height is 134 of the 150 step, so rows stand 16 apart.
        Place(row, new Vector2(0f, -y), new Vector2(-16f, height - 16f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), stretchX: true);
        row.AddComponent(new Image { Color = background ?? Row, CornerRadius = 28f, RaycastTarget = false });

        // Rows do nothing when pressed, but the keys' focus visits each one, so the keyboard and a
        // gamepad walk the whole list as the wheel and a drag do.
        row.AddComponent(new Button { PressedScale = 1f, PressedTint = Color.White });

        var h = Scene.CreateObject("Heading", row);
        Place(h, new Vector2(36f, -22f), new Vector2(600f, 56f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        h.AddComponent(new Label { Text = heading, FontSize = 44f, Bold = true, Alignment = TextAlign.Left, ShrinkToFit = true });

        var d = Scene.CreateObject("Detail", row);
        Place(d, new Vector2(36f, 20f), new Vector2(620f, 48f), new Vector2(0f, 0f), new Vector2(0f, 0f));
        d.AddComponent(new Label { Text = detail, FontSize = 30f, Color = Muted, Alignment = TextAlign.Left, ShrinkToFit = true });

        var s = Scene.CreateObject("State", row);
        Place(s, new Vector2(-36f, 0f), new Vector2(220f, 60f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f));
        s.AddComponent(new Label { Text = state, FontSize = 40f, Bold = true, Color = stateColor, Alignment = TextAlign.Right, ShrinkToFit = true });

        if (progress >= 0f)
        {
            var track = Scene.CreateObject("Progress", row);
            // The bar lies 14 to 24 units above the row's bottom, below the state text's box,
            // which spans 37 to 97.
            Place(track, new Vector2(-36f, 14f), new Vector2(200f, 10f), new Vector2(1f, 0f), new Vector2(1f, 0f));
            track.AddComponent(new Image { Color = Muted.WithAlpha(0.3f), CornerRadius = 5f, RaycastTarget = false });
            var fill = Scene.CreateObject("Fill", track);
            fill.AddComponent<UIElement>().Stretch();
            // The fill covers the whole track, and progress enters only as the image's horizontal
            // scale, so callers must keep it at 1 or less.
            fill.AddComponent(new Image { Color = Accent, CornerRadius = 5f, HorizontalScale = progress, RaycastTarget = false });
        }

        rows.Add(row);
        y += height;
    }

    private string TitleOf(string id) => Texts.TryGetValue(id, out var t) ? t.Title : id;

    /// <summary>
    /// An unknown identifier gives an empty detail line, since TitleOf already shows the identifier
    /// itself.
    /// </summary>
    private string DescriptionOf(string id) => Texts.TryGetValue(id, out var t) ? t.Description : string.Empty;

    /// <summary>
    /// Gives an object its rectangle; anchor and pivot default to the centre. With stretchX the
    /// anchor's X is ignored and size.X is added to the parent's width, so a negative value insets
    /// the element.
    /// </summary>
    private static UIElement Place(SceneObject o, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null, bool stretchX = false)
    {
        var e = o.AddComponent<UIElement>();
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        if (stretchX)
        {
            e.SetAnchors(new Vector2(0f, a.Y), new Vector2(1f, a.Y));
        }
        else
        {
            e.Anchor = a;
        }

        e.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        e.AnchoredPosition = position;
        e.Size = size;
        return e;
    }
}
