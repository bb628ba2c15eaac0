using Spinshield.Engine;
using Spinshield.Engine.UI;

namespace Spinshield.Classic;

/// <summary>
/// The keys for the charge button: Up or the gamepad's Y press it while it is offered, through the
/// button's own operation, exactly as a tap on it would.
/// </summary>
public sealed class ChargeKey : Component
{
    public Button? chargeButton;

    protected override void Update()
    {
        if (chargeButton == null || !(Input.UpPressed || Input.Pressed(InputEventKind.KeyAction)))
        {
            return;
        }

        chargeButton.Click();
    }
}
