using Spinshield.Engine;
using Spinshield.Engine.UI;

namespace Spinshield.Classic;

/// <summary>
/// The fire action for the charge button (Up or the gamepad's Y unless rebound) presses it while it
/// is offered, through the button's own operation, exactly as a tap on it would.
/// </summary>
public sealed class ChargeKey : Component
{
    public Button? chargeButton;

    protected override void Update()
    {
        if (chargeButton == null || !Input.Pressed(InputAction.Fire))
        {
            return;
        }

        chargeButton.Click();
    }
}
