using Farshot.Engine;

namespace Farshot.Game.Platform;

/// <summary>
/// The look axes as the player rig reads them: mouse motion as a speed (per second), which the look components
/// scale by the frame time, so a given hand movement turns the view equally far at any frame rate.
/// </summary>
public static class LookInput
{
    /// <summary>Axis units per pixel per second; about 0.09 degrees of turn per pixel at the rig's sensitivities.</summary>
    public const float MouseSensitivity = 0.03f;

    static readonly float DefaultPixelScale = new AxisBinding().MouseSensitivity;

    public static void Configure(InputState input)
    {
        foreach (var name in (ReadOnlySpan<string>)["Mouse X", "Mouse Y"])
        {
            if (!input.Bindings.Axes.TryGetValue(name, out var axis) || axis.MouseAsRate) continue;
            axis.MouseAsRate = true;
            // the bindings carry the player's sensitivity and inversion as a multiple of the default scale: keep them
            axis.MouseSensitivity = MouseSensitivity * (axis.MouseSensitivity / DefaultPixelScale);
        }
    }
}
