namespace TransitDrive.Engine.Desktop;

/// <summary>
/// What the frames show of one button or key, from its state at each poll and the presses the
/// window system delivered since the last. Every change the device made is shown, in order, for at
/// least a frame: a press released before the poll (a touchpad's tap) reads as down for one frame
/// and up the next, where the state alone would show nothing.
/// </summary>
internal struct PressLatch
{
    // Changes not yet shown; bounded (parity kept) so a flood of events is a few clicks, not seconds of them.
    private const int MaxPending = 6;

    private bool _device;
    private bool _shown;
    private int _pending;

    /// <summary>The state this frame shows, given the device's state now and its presses since the last call.</summary>
    public bool Next(bool down, int presses)
    {
        presses = Math.Min(presses, MaxPending);
        // Presses alternate with releases, starting from the last state seen and ending in this one.
        var changes = presses <= 0 ? (down != _device ? 1 : 0) : 2 * presses + (_device ? 1 : 0) - (down ? 1 : 0);
        _device = down;
        _pending += changes;
        if (_pending > MaxPending) _pending -= (_pending - MaxPending + 1) & ~1;
        if (_pending > 0)
        {
            _shown = !_shown;
            _pending--;
        }
        // Everything shown: the device's own state is the truth.
        if (_pending == 0) _shown = down;
        return _shown;
    }
}
