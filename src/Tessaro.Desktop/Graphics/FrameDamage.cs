namespace Tessaro.Desktop.Graphics;

/// <summary>
/// What changed on screen since the frame drawn last, as a few rectangles of window pixels. An
/// object that appeared, went, moved or looks different damages the pixels its drawing touched
/// before and touches now; an object drawn in another order than before against the others
/// damages its own. Nearby rectangles are joined, so a frame draws a few regions of little waste.
/// </summary>
internal sealed class FrameDamage
{
    /// <summary>The most regions a frame draws; more are joined.</summary>
    public const int MostRegions = 8;

    private Dictionary<object, (ulong Hash, PixelRect Bounds, int Order, bool Seen)> previous = new(ReferenceEqualityComparer.Instance);
    private Dictionary<object, (ulong Hash, PixelRect Bounds, int Order, bool Seen)> current = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Compares the frame's items (in drawing order) with the frame remembered last, adds the damaged
    /// regions (clipped to <paramref name="screen"/>, joined) to <paramref name="damage"/>, and
    /// remembers this frame for the next comparison.
    /// </summary>
    public void Compare(IReadOnlyList<DrawItem> items, PixelRect screen, List<PixelRect> damage)
    {
        damage.Clear();
        current.Clear();
        int lastOrder = -1;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            current[item.Object] = (item.Hash, item.Bounds, i, false);
            if (previous.TryGetValue(item.Object, out var before))
            {
                previous[item.Object] = before with { Seen = true };
                bool inOrder = before.Order > lastOrder;
                lastOrder = Math.Max(lastOrder, before.Order);
                if (before.Hash == item.Hash && before.Bounds == item.Bounds && inOrder)
                    continue;
                Add(damage, before.Bounds, screen);
            }
            Add(damage, item.Bounds, screen);
        }
        foreach (var gone in previous.Values)
        {
            if (!gone.Seen)
                Add(damage, gone.Bounds, screen);
        }
        (previous, current) = (current, previous);
        Join(damage);
    }

    /// <summary>Remembers the frame's items as drawn, with nothing to compare (after a whole redraw).</summary>
    public void Remember(IReadOnlyList<DrawItem> items)
    {
        previous.Clear();
        for (int i = 0; i < items.Count; i++)
            previous[items[i].Object] = (items[i].Hash, items[i].Bounds, i, false);
    }

    /// <summary>
    /// Joins rectangles that overlap or lie so close that one region costs less than two, then the
    /// pairs that waste least until at most <see cref="MostRegions"/> are left.
    /// </summary>
    public static void Join(List<PixelRect> rects)
    {
        // A region has a cost of its own (a pass over the items, a change of the clip) worth
        // about this many pixels.
        const long regionCost = 4096;
        bool joined = true;
        while (joined)
        {
            joined = false;
            for (int i = 0; i < rects.Count && !joined; i++)
            {
                for (int j = i + 1; j < rects.Count; j++)
                {
                    var u = rects[i].Union(rects[j]);
                    if (rects[i].Intersects(rects[j]) || u.Area <= rects[i].Area + rects[j].Area + regionCost)
                    {
                        rects[i] = u;
                        rects.RemoveAt(j);
                        joined = true;
                        break;
                    }
                }
            }
        }
        while (rects.Count > MostRegions)
        {
            int bi = 0, bj = 1;
            long best = long.MaxValue;
            for (int i = 0; i < rects.Count; i++)
            {
                for (int j = i + 1; j < rects.Count; j++)
                {
                    long waste = rects[i].Union(rects[j]).Area - rects[i].Area - rects[j].Area;
                    if (waste < best)
                    {
                        best = waste;
                        bi = i;
                        bj = j;
                    }
                }
            }
            rects[bi] = rects[bi].Union(rects[bj]);
            rects.RemoveAt(bj);
        }
    }

    private static void Add(List<PixelRect> damage, PixelRect r, PixelRect screen)
    {
        var clipped = r.Intersect(screen);
        if (!clipped.IsEmpty)
            damage.Add(clipped);
    }
}
