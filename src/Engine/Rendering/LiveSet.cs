using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Rendering;

/// <summary>An ordered set of live components; leaving is O(1), the list compacted when next read.</summary>
internal sealed class LiveSet<T> where T : Behaviour, ILiveListed
{
    private readonly List<T> _items = [];
    private int _stale;

    /// <summary>The live ones, in walk order. A member destroyed this frame stays until its teardown: check IsActiveAndEnabled.</summary>
    public List<T> Items
    {
        get
        {
            if (_stale > 0) Compact();
            return _items;
        }
    }

    public void SetLive(T item, bool live)
    {
        switch (item.Listing)
        {
            case Listing.Absent when live:
                Insert(item);
                item.Listing = Listing.Listed;
                break;
            case Listing.Listed when !live:
                item.Listing = Listing.Stale;
                _stale++;
                break;
            case Listing.Stale when live:
                item.Listing = Listing.Listed;
                _stale--;
                break;
        }
    }

    private void Insert(T item)
    {
        var order = item.DrawOrder;
        // Most come in order (a scene being built): at the end.
        if (_items.Count == 0 || _items[^1].DrawOrder < order)
        {
            _items.Add(item);
            return;
        }
        int lo = 0, hi = _items.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_items[mid].DrawOrder < order) lo = mid + 1;
            else hi = mid;
        }
        _items.Insert(lo, item);
    }

    private void Compact()
    {
        _items.RemoveAll(static x =>
        {
            if (x.Listing != Listing.Stale) return false;
            x.Listing = Listing.Absent;
            return true;
        });
        _stale = 0;
    }
}
