/*
 * Drives the gamepad in slot PlayerIndex.One, asking MonoGame anew on each call and keeping no
 * state, so a pad plugged in later is noticed.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using MofuruReversi.Platform;

namespace MofuruReversi.Desktop.Ports;

/// <summary>The first connected gamepad's vibration motors (both at the same strength).</summary>
public sealed class GamepadRumble : IRumble
{
    public bool IsAvailable
    {
        get
        {
            var caps = GamePad.GetCapabilities(PlayerIndex.One);
            return caps.IsConnected && (caps.HasLeftVibrationMotor || caps.HasRightVibrationMotor);
        }
    }

    public void SetIntensity(float intensity)
    {
        // For example, 1.4 becomes 1 and -0.2 becomes 0.
        float v = Math.Clamp(intensity, 0f, 1f);
        GamePad.SetVibration(PlayerIndex.One, v, v);
    }
}
