using System.Globalization;
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Engine.Imaging;

/// <summary>
/// One picture being decoded on the thread pool. The main thread polls <see cref="IsDone"/> (a
/// routine waits with <c>WaitUntil</c>) and then calls <see cref="Finish"/>, so the picture is
/// applied, and any failure logged, on the main thread. The budget ends the decode whatever it is
/// stuck in: <see cref="IsDone"/> turns true at the deadline, and the decoder stops at its next read.
/// </summary>
public sealed class ImageDecoding
{
    private readonly CancellationTokenSource _cts = new();
    private readonly ManualResetEventSlim _finished = new(false);
    private int _completed;
    private volatile bool _isDone;
    private Texture2D? _decoded;
    private string? _error;
    private Texture2D? _result;

    private ImageDecoding(string name, TimeSpan budget)
    {
        Name = name;
        _overBudget = $"decoding took longer than {budget.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s";
    }

    private readonly string _overBudget;
    private PictureFit? _fit;

    public string Name { get; }

    public bool IsDone => _isDone;

    /// <summary>Why the picture could not be decoded; null while running and after a success.</summary>
    public string? Error => _isDone ? _error : null;

    internal static ImageDecoding Start(byte[]? bytes, string name, TimeSpan budget, PictureFit? fit = null)
    {
        var decoding = new ImageDecoding(name ?? "", budget) { _fit = fit };
        decoding._cts.Token.Register(static state =>
        {
            var d = (ImageDecoding)state!;
            d.Complete(null, d._overBudget);
        }, decoding);
        // A spent budget ends the decode at once rather than racing a timer against it.
        if (budget == TimeSpan.Zero) decoding._cts.Cancel();
#pragma warning disable RS0030 // The budget bounds real work on the pool, which only the wall clock measures; nothing simulated waits on it.
        else if (budget != Timeout.InfiniteTimeSpan) decoding._cts.CancelAfter(budget);
#pragma warning restore RS0030
        _ = Task.Run(() => decoding.Run(bytes));
        return decoding;
    }

    /// <summary>Blocks the caller until the decode is done or <paramref name="max"/> passes.</summary>
    public bool Wait(TimeSpan max) => _finished.Wait(max);

    /// <summary>
    /// The decoded picture, or the placeholder with one error line. Call on the main thread once
    /// <see cref="IsDone"/>; later calls return the same texture and log nothing more.
    /// </summary>
    public Texture2D Finish(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!_isDone) throw new InvalidOperationException("The picture is still being decoded");
        if (_result != null) return _result;
        if (_decoded != null)
        {
            _decoded.Name = Name;
            return _result = _decoded;
        }
        ImageDecoder.LogFailure(log, Name, _error ?? "no picture");
        return _result = ImageDecoder.CreatePlaceholder(Name);
    }

    private void Run(byte[]? bytes)
    {
        try
        {
            var ok = ImageDecoder.TryDecode(bytes, _fit, _cts.Token, out var texture, out var error);
            // A decode stopped by the deadline reports the deadline, whichever side noticed first.
            Complete(ok ? texture : null, ok ? null : _cts.IsCancellationRequested ? _overBudget : error);
        }
        catch (OutOfMemoryException)
        {
            Complete(null, "not enough memory to decode");
        }
        finally
        {
            // Stops the deadline timer of a decode that finished in time.
#pragma warning disable RS0030 // Stops the budget's timer; starts none.
            _cts.CancelAfter(Timeout.InfiniteTimeSpan);
#pragma warning restore RS0030
        }
    }

    /// <summary>First outcome wins: a decode finishing after its deadline is dropped.</summary>
    private void Complete(Texture2D? texture, string? error)
    {
        if (Interlocked.Exchange(ref _completed, 1) != 0) return;
        _decoded = texture;
        _error = texture == null ? error ?? "decoder returned no pixels" : null;
        // The volatile write publishes the fields above to whoever sees IsDone.
        _isDone = true;
        _finished.Set();
    }
}
