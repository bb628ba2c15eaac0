using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Platform.GameServices;
using Spinshield.SceneSetup;
using Spinshield.Services;

namespace Spinshield.Flow;

/// <summary>
/// Tells the player when progress is not in the saved game: a banner over whatever screen is up
/// ("Progress not saved", the reason in a few words, Retry) from a failed save until a later one
/// lands, and a question before quitting with progress not saved (Retry, Quit anyway). A quit
/// while a save is still on its way waits for it, so a quick quit loses nothing either. While a
/// playfield runs (a match, a level, the board) the banner steps aside if the playfield asks, as it
/// would cover the balls' way, and it is back as soon as the play is left.
/// </summary>
public sealed class SaveNotice : Component
{
    // Set by the notice's builder before it starts.
    public PlayServicesManager playServicesManager = null!;
    public PlayfieldSet playfields = null!;
    public SaveNoticeContent texts = null!;

    /// <summary>The banner: shown while a save has failed and no later one has landed.</summary>
    public SceneObject banner = null!;
    public Label bannerReason = null!;

    /// <summary>The question before quitting, over everything.</summary>
    public SceneObject quitDialog = null!;
    public Label quitReason = null!;

    private string? reason;
    private bool quitWhenSaved;

    /// <summary>The notice's text (its title and reason, one a line) while it is up; null otherwise.</summary>
    public string? NoticeText => reason == null ? null : texts.title + "\n" + reason;

    public bool QuitDialogShown => quitDialog.ActiveSelf;

    /// <summary>Whether a quit is waiting for a save on its way.</summary>
    public bool QuitWaiting => quitWhenSaved;

    /// <summary>The bridge reports a failed save of the newest record.</summary>
    public void SaveFailed(SaveFailure failure)
    {
        reason = ReasonFor(failure);
        bannerReason.Text = reason;
        quitReason.Text = reason;

        // A quit that waited for this save asks now instead.
        if (quitWhenSaved || QuitDialogShown)
        {
            quitWhenSaved = false;
            quitDialog.Show();
        }

        RefreshBanner();
    }

    /// <summary>The bridge reports that a save landed and no failed one is newer.</summary>
    public void SaveLanded()
    {
        reason = null;
        quitDialog.Hide();
        RefreshBanner();
        if (quitWhenSaved && !playServicesManager.UnsavedChanges)
        {
            quitWhenSaved = false;
            Scene.Quit();
        }
    }

    /// <summary>The banner's Retry: write the kept record again.</summary>
    public void Retry() => playServicesManager.RetrySave();

    /// <summary>The question's Retry: write the kept record again, and quit once it is saved.</summary>
    public void RetryAndQuit()
    {
        quitDialog.Hide();
        RefreshBanner();
        quitWhenSaved = true;
        playServicesManager.RetrySave();
        if (!playServicesManager.UnsavedChanges)
        {
            quitWhenSaved = false;
            Scene.Quit();
        }
    }

    public void QuitAnyway() => Scene.Quit();

    /// <summary>
    /// Called before the game quits: true when the quit is held back, because a failed save asks
    /// first or a save on its way is waited for; false when nothing would be lost.
    /// </summary>
    public bool HoldQuit()
    {
        if (!playServicesManager.UnsavedChanges)
        {
            return false;
        }

        if (reason == null)
        {
            quitWhenSaved = true;
            return true;
        }

        quitDialog.Show();
        RefreshBanner();
        return true;
    }

    /// <summary>The back key on the question: stay in the game. False when the question is not up.</summary>
    public bool CloseQuitDialog()
    {
        if (!QuitDialogShown)
        {
            return false;
        }

        quitDialog.Hide();
        RefreshBanner();
        return true;
    }

    protected override void Update() => RefreshBanner();

    /// <summary>The banner is up while a save has failed, unless the question is (its Retry would sit under the question's) or a playfield runs that it would cover.</summary>
    private void RefreshBanner()
    {
        var shown = reason != null && !quitDialog.ActiveSelf && !(playfields.Running?.NoticeStepsAside ?? false);
        if (banner.ActiveSelf != shown)
        {
            banner.SetActive(shown);
        }
    }

    private string ReasonFor(SaveFailure failure)
    {
        var reasons = texts.reasons;
        if (failure.Step == SaveStep.Open)
        {
            return reasons.open;
        }

        return failure.Status switch
        {
            RequestStatus.Timeout => reasons.timeout,
            RequestStatus.AuthenticationError => reasons.authenticationError,
            RequestStatus.BadInput => reasons.badInput,
            _ => reasons.internalError,
        };
    }
}
