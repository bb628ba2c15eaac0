using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Presentation;

namespace Spinshield.Classic;

/// <summary>The score screen's two numbers: the run's score and the coins it pays.</summary>
public sealed class ClassicScoreScreen : Component
{
    public Label? scoreText;

    public Label? bonusText;

    public void SetScoreText(int score, int bonus)
    {
        if (scoreText != null)
        {
            scoreText.Text = NumberText.Of(score);
        }

        if (bonusText != null)
        {
            bonusText.Text = NumberText.Of(bonus);
        }
    }
}
