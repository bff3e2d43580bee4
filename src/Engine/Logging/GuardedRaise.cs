namespace TransitDrive.Engine.Logging;

/// <summary>
/// Tells subscribers one at a time: one that throws is logged, and the ones after it are still
/// told, so a faulty receiver cannot silence the others.
/// </summary>
public static class GuardedRaise
{
    /// <summary>Calls <paramref name="call"/> with each subscriber of <paramref name="handlers"/>, in order.</summary>
    public static void Raise<T>(this Log log, T? handlers, Action<T> call, Func<T, string> failure) where T : Delegate
    {
        if (handlers is null) return;
        foreach (var handler in Delegate.EnumerateInvocationList(handlers)) Guard(log, handler, call, failure);
    }

    /// <summary>
    /// Calls <paramref name="call"/> with each of <paramref name="subscribers"/>, in order; pass a
    /// copy when a subscriber may change the list it is in.
    /// </summary>
    public static void RaiseEach<T>(this Log log, IEnumerable<T> subscribers, Action<T> call, Func<T, string> failure)
    {
        foreach (var subscriber in subscribers) Guard(log, subscriber, call, failure);
    }

    private static void Guard<T>(Log log, T subscriber, Action<T> call, Func<T, string> failure)
    {
        try
        {
            call(subscriber);
        }
        catch (Exception ex)
        {
            log.Error(failure(subscriber), ex);
        }
    }
}
