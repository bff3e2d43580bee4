using System.Globalization;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.Storage;
using TransitDrive.Engine.UI;

namespace TransitDrive.Game.Controls;

/// <summary>
/// The player's controls: each action's four slots, the steering sensitivity and the stick's
/// dead zone. Kept in the preference store under keys of their own ("Controls.ACTION.N", one a
/// slot, written only for actions off their defaults); whatever is stored there is checked, and
/// an action whose stored numbers name nothing plays on its defaults.
/// </summary>
public sealed class ControlBindings
{
    public const string KeyPrefix = "Controls.";
    public const string SensitivityKey = "Controls.SteeringSensitivity";
    public const string DeadZoneKey = "Controls.StickDeadZone";

    /// <summary>Steering sensitivity in percent: how fast a key turns the wheel, how sharply the stick answers.</summary>
    public const int DefaultSensitivity = 100, MinSensitivity = 25, MaxSensitivity = 200, SensitivityStep = 25;

    /// <summary>The stick's dead zone in percent of its travel.</summary>
    public const int DefaultDeadZone = 20, MinDeadZone = 0, MaxDeadZone = 60, DeadZoneStep = 5;

    private readonly InputBinding[][] _slots;

    public ControlBindings()
    {
        _slots = new InputBinding[ControlActions.All.Count][];
        for (var i = 0; i < _slots.Length; i++) _slots[i] = ControlActions.All[i].Defaults.ToArray();
    }

    public int SensitivityPercent { get; set; } = DefaultSensitivity;
    public int DeadZonePercent { get; set; } = DefaultDeadZone;

    public float Sensitivity => SensitivityPercent / 100f;

    /// <summary>The runtime's bindings, read from its preferences at first use and given to its UI and input.</summary>
    public static ControlBindings For(GameRuntime runtime) => runtime.Local(rt =>
    {
        var b = Load(rt.Preferences, rt.Log);
        b.ApplyTo(rt);
        return b;
    });

    public static string SlotKey(ControlAction action, int slot) =>
        KeyPrefix + action.Id + "." + (slot + 1).ToString(CultureInfo.InvariantCulture);

    public InputBinding Get(ControlAction action, int slot) => _slots[action.Index][slot];

    public IReadOnlyList<InputBinding> Slots(ControlAction action) => _slots[action.Index];

    public void Set(ControlAction action, int slot, InputBinding binding)
    {
        if (ControlActions.IsPadSlot(slot) != binding.IsGamepad && !binding.IsNone)
            throw new ArgumentException("a key goes in a key slot, a gamepad control in a gamepad slot", nameof(binding));
        _slots[action.Index][slot] = binding;
    }

    public bool IsDefault(ControlAction action) => _slots[action.Index].SequenceEqual(action.Defaults);

    public void ResetToDefaults()
    {
        foreach (var a in ControlActions.All) _slots[a.Index] = a.Defaults.ToArray();
        SensitivityPercent = DefaultSensitivity;
        DeadZonePercent = DefaultDeadZone;
    }

    public ControlBindings Clone()
    {
        var c = new ControlBindings();
        c.CopyFrom(this);
        return c;
    }

    public void CopyFrom(ControlBindings other)
    {
        for (var i = 0; i < _slots.Length; i++) _slots[i] = other._slots[i].ToArray();
        SensitivityPercent = other.SensitivityPercent;
        DeadZonePercent = other.DeadZonePercent;
    }

    // ---- reading the devices ------------------------------------------------------------------

    /// <summary>The furthest any of the action's controls is pushed, 0..1.</summary>
    public float Value(InputState input, ControlAction action)
    {
        var v = 0f;
        foreach (var b in _slots[action.Index]) v = MathF.Max(v, b.Value(input));
        return v;
    }

    /// <summary>1 when a key or button of the action is down, else 0 (its axes left out).</summary>
    public float Digital(InputState input, ControlAction action)
    {
        foreach (var b in _slots[action.Index])
            if (b.IsDigital && b.Held(input)) return 1f;
        return 0f;
    }

    /// <summary>The furthest the action's axes are pushed, 0..1.</summary>
    public float Analog(InputState input, ControlAction action)
    {
        var v = 0f;
        foreach (var b in _slots[action.Index])
            if (b.Kind == InputBindingKind.Axis) v = MathF.Max(v, b.Value(input));
        return v;
    }

    public bool Held(InputState input, ControlAction action)
    {
        foreach (var b in _slots[action.Index])
            if (b.Held(input)) return true;
        return false;
    }

    public bool Down(InputState input, ControlAction action)
    {
        foreach (var b in _slots[action.Index])
            if (b.Down(input)) return true;
        return false;
    }

    // ---- names for the screen -----------------------------------------------------------------

    /// <summary>The action's keys, "Up, W"; empty when it has none.</summary>
    public string KeyNames(ControlAction action, string separator = ", ") => Names(action, pad: false, separator);

    /// <summary>The action's gamepad controls, "right trigger, d-pad up".</summary>
    public string PadNames(ControlAction action, string separator = ", ") => Names(action, pad: true, separator);

    /// <summary>The first key, or else the first gamepad control: what a one-word hint names.</summary>
    public string FirstKey(ControlAction action)
    {
        var slots = _slots[action.Index];
        var first = slots.FirstOrDefault(b => b.Kind == InputBindingKind.Key, slots.FirstOrDefault(b => !b.IsNone));
        return BindingNames.Of(first);
    }

    private string Names(ControlAction action, bool pad, string separator) =>
        string.Join(separator, _slots[action.Index].Where(b => !b.IsNone && b.IsGamepad == pad).Select(BindingNames.Of));

    // ---- clashes ------------------------------------------------------------------------------

    /// <summary>Every pair of actions read at the same time that share a control.</summary>
    public IReadOnlyList<BindingConflict> Conflicts()
    {
        var found = new List<BindingConflict>();
        var all = ControlActions.All;
        for (var i = 0; i < all.Count; i++)
        for (var s = 0; s < ControlActions.SlotCount; s++)
        {
            var b = _slots[i][s];
            if (b.IsNone) continue;
            for (var j = i + 1; j < all.Count; j++)
            {
                if (!all[i].ClashesWith(all[j])) continue;
                var t = Array.IndexOf(_slots[j], b);
                if (t >= 0) found.Add(new BindingConflict(all[i], s, all[j], t, b));
            }
        }
        return found;
    }

    /// <summary>Another action that <paramref name="action"/> would clash with that holds <paramref name="binding"/>, and its slot.</summary>
    public (ControlAction Action, int Slot)? Holder(InputBinding binding, ControlAction action)
    {
        if (binding.IsNone) return null;
        foreach (var other in ControlActions.All)
        {
            if (!action.ClashesWith(other)) continue;
            var slot = Array.IndexOf(_slots[other.Index], binding);
            if (slot >= 0) return (other, slot);
        }
        return null;
    }

    // ---- the store ----------------------------------------------------------------------------

    /// <summary>Reads what the store holds; anything that names no control gives that action its defaults, with one line.</summary>
    public static ControlBindings Load(PreferenceStore prefs, Log log)
    {
        var b = new ControlBindings();
        foreach (var action in ControlActions.All)
        {
            var stored = false;
            for (var s = 0; s < ControlActions.SlotCount; s++) stored |= prefs.HasKey(SlotKey(action, s));
            if (!stored) continue;
            var slots = new InputBinding[ControlActions.SlotCount];
            string? problem = null;
            for (var s = 0; s < ControlActions.SlotCount && problem is null; s++)
            {
                var key = SlotKey(action, s);
                var code = prefs.GetInt(key, 0);
                if (!BindingCodes.TryDecode(code, s, out slots[s]))
                    problem = $"{key} = {code.ToString(CultureInfo.InvariantCulture)} names no control";
            }
            if (problem is null)
            {
                b._slots[action.Index] = slots;
                // One control on two live actions would fire both: the later one keeps its defaults.
                var clash = slots.Where(x => !x.IsNone).Select(x => b.Holder(x, action)).FirstOrDefault(h => h is not null);
                if (clash is { } c && c.Action.Index < action.Index)
                    problem = $"it shares {BindingNames.Of(b.Get(c.Action, c.Slot))} with {c.Action.Id}";
            }
            if (problem is null) continue;
            b._slots[action.Index] = action.Defaults.ToArray();
            log.Info($"Controls: the stored binding of {action.Id} is not usable ({problem}); using its defaults");
        }
        b.SensitivityPercent = Percent(prefs, log, SensitivityKey, DefaultSensitivity, MinSensitivity, MaxSensitivity);
        b.DeadZonePercent = Percent(prefs, log, DeadZoneKey, DefaultDeadZone, MinDeadZone, MaxDeadZone);
        return b;
    }

    private static int Percent(PreferenceStore prefs, Log log, string key, int fallback, int min, int max)
    {
        if (!prefs.HasKey(key)) return fallback;
        var v = prefs.GetInt(key, fallback);
        if (v >= min && v <= max) return v;
        var c = CultureInfo.InvariantCulture;
        log.Info($"Controls: stored {key} = {v.ToString(c)} is outside {min.ToString(c)}..{max.ToString(c)}; using {fallback.ToString(c)}");
        return fallback;
    }

    /// <summary>Writes the actions off their defaults and removes the keys of those on them.</summary>
    public void Save(PreferenceStore prefs)
    {
        foreach (var action in ControlActions.All)
        {
            var keep = !IsDefault(action);
            for (var s = 0; s < ControlActions.SlotCount; s++)
            {
                var key = SlotKey(action, s);
                if (keep) prefs.SetInt(key, BindingCodes.Encode(_slots[action.Index][s]));
                else prefs.DeleteKey(key);
            }
        }
        if (SensitivityPercent == DefaultSensitivity) prefs.DeleteKey(SensitivityKey);
        else prefs.SetInt(SensitivityKey, SensitivityPercent);
        if (DeadZonePercent == DefaultDeadZone) prefs.DeleteKey(DeadZoneKey);
        else prefs.SetInt(DeadZoneKey, DeadZonePercent);
    }

    /// <summary>Makes these the runtime's bindings: stored, and given to its focus ring and sticks.</summary>
    public void CommitTo(GameRuntime runtime)
    {
        var live = For(runtime);
        if (live != this) live.CopyFrom(this);
        live.Save(runtime.Preferences);
        live.ApplyTo(runtime);
    }

    /// <summary>The menu's actions drive the focus ring; the dead zone goes to the sticks.</summary>
    public void ApplyTo(GameRuntime runtime)
    {
        var nav = new NavigationBindings();
        foreach (var a in ControlActions.All)
            if (a.Navigation is { } n) nav.Set(n, _slots[a.Index]);
        runtime.UI.Navigation = nav;
        runtime.Input.StickDeadZone = DeadZonePercent / 100f;
    }
}
