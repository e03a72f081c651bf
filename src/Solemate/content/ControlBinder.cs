/*
 * Makes a button built from content data run its game operation, and gives the three on/off
 * settings a switch that mirrors the live value. Bind reads control.action twice: once up front to
 * choose a state reader, and again in the click listener to run the operation. A tap on a setting
 * changes the game, saves the player settings, then redraws the switch from the game's state.
 */
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;

namespace Solemate.Content;

/// <summary>Binds a control of the content files to the game operation its action names.</summary>
public static class ControlBinder
{
    /// <param name="close">Closes what holds the control (its panel), for actions that leave it.</param>
    public static void Bind(Button button, TextLabel label, ControlContent control, GameRegistry registry, Action close)
    {
        // Null for an action that isn't a setting; that null later skips the switch, the saving
        // and the redraw. The mute flags are negated so that "on" means audible.
        Func<bool>? state = control.action switch
        {
            ControlActions.ToggleSfx => () => !registry.soundManager.sfxMuted,
            ControlActions.ToggleMusic => () => !registry.soundManager.musicMuted,
            ControlActions.ToggleHaptics => () => registry.canVibrate,
            _ => null,
        };
        // A setting reads as its name on the left and a switch on the right, not as words.
        ToggleSwitch? toggle = null;
        if (state != null)
        {
            label.Align = TextAlign.Left;
            if (label.SceneObject.GetComponent<UiRect>() is { } labelRect)
            {
                // On a label stretched over its button with a centred pivot, these numbers free
                // 108 / 2 + 30 = 84 units on the right for the 72-wide switch and leave 54 - 30 =
                // 24 on the left.
                labelRect.AnchoredPosition = new System.Numerics.Vector2(-30f, 0f);
                labelRect.SizeDelta = new System.Numerics.Vector2(-108f, 0f);
            }
            toggle = UiBuilder.Switch(button.SceneObject, new System.Numerics.Vector2(72f, 38f));
            toggle.state = state;
        }
        void Refresh(bool slide)
        {
            if (state != null) toggle!.Show(state(), slide);
        }
        Refresh(false);

        button.OnClick.AddListener(() =>
        {
            switch (control.action)
            {
                case ControlActions.NextLevel:
                    close();
                    registry.levelManager.StartNextLevel();
                    break;
                case ControlActions.Restart: registry.levelManager.RestartLevel(); break;
                case ControlActions.Skip: registry.levelManager.SkipLevel(); break;
                case ControlActions.ToggleSfx: registry.soundManager.ToggleMuteSfx(); break;
                case ControlActions.ToggleMusic: registry.soundManager.ToggleMusic(); break;
                case ControlActions.ToggleHaptics:
                    if (registry.canVibrate) registry.DisableVib();
                    else registry.EnableVib();
                    break;
                case ControlActions.AddCoins: CurrencyManager.instance?.AddCurrency(); break;
                case ControlActions.ToggleSettings:
                case ControlActions.Close:
                    close();
                    break;
            }
            // Follows the operation above, so that the value just changed is the one saved.
            if (state != null) registry.SceneObject.GetComponent<PlayerSettings>()?.Save();
            Refresh(true);
        });
    }
}
