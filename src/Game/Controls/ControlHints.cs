/*
 * Turns the player's current bindings into short on-screen sentences, built afresh on each call
 * with no state kept. The start, resume, retry and next-level hints go through Keys, which falls
 * back from keyboard to gamepad and then to "(unbound)". The recovery offer names both devices
 * when both are bound, while the driving hints ask only for an action's first key.
 */
namespace TransitDrive.Game.Controls;

/// <summary>The on-screen hints that name a control, in the player's bindings.</summary>
public static class ControlHints
{
    public static string ToStart(ControlBindings b) => Keys(b, ControlActions.Confirm) + " to start";
    public static string ToResume(ControlBindings b) => Keys(b, ControlActions.Pause) + " to resume";
    public static string ToRetry(ControlBindings b) => Keys(b, ControlActions.Confirm) + " to retry";
    public static string ForNextLevel(ControlBindings b) => Keys(b, ControlActions.Confirm) + " for the next level";

    public static string RecoverOffer(ControlBindings b)
    {
        // With both kinds bound the text reads like "R (gamepad Y)". With no key it is "gamepad
        // Y", and with neither it becomes "gamepad (unbound)", so the sentence keeps its shape.
        var pad = b.PadNames(ControlActions.Recover, " or ");
        var keys = b.KeyNames(ControlActions.Recover, " or ");
        var what = keys.Length == 0 ? "gamepad " + Or(pad) : pad.Length == 0 ? keys : $"{keys} (gamepad {pad})";
        return $"Stuck? Press {what} to get back on the road";
    }

    public static string Driving(ControlBindings b) =>
        $"{b.FirstKey(ControlActions.Throttle)} drives, {b.FirstKey(ControlActions.Back)} brakes (hold it when stopped to reverse), "
        + $"{b.FirstKey(ControlActions.Camera)} switches the camera.";

    public static string ReverseWhenStopped(ControlBindings b) => $"Hold {b.FirstKey(ControlActions.Back)} when stopped to reverse.";

    /// <summary>The action's keys, "Esc or P"; its gamepad controls when it has no key.</summary>
    public static string Keys(ControlBindings b, ControlAction action)
    {
        var keys = b.KeyNames(action, " or ");
        return keys.Length > 0 ? keys : Or(b.PadNames(action, " or "));
    }

    private static string Or(string names) => names.Length > 0 ? names : "(unbound)";
}
