using Engine.Input;

namespace Tilefall.screens;

/// <summary>
/// Turns the named axes into one step per push for moving a selection on a panel: +1 for right or down,
/// −1 for left or up, 0 while an axis is held or at rest, so holding a key moves the selection once.
/// </summary>
internal struct AxisSteps
{
    private float _lastHorizontal;
    private float _lastVertical;

    public int Next(InputState input)
    {
        var horizontal = input.GetAxis("Horizontal");
        var vertical = input.GetAxis("Vertical");
        var step = 0;
        if (horizontal != 0f && _lastHorizontal == 0f)
        {
            step = horizontal > 0f ? 1 : -1;
        }
        else if (vertical != 0f && _lastVertical == 0f)
        {
            step = vertical < 0f ? 1 : -1;
        }

        _lastHorizontal = horizontal;
        _lastVertical = vertical;
        return step;
    }
}
