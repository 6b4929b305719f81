namespace DigRace.Platform.Scenes;

/// <summary>
/// Sorts the short lists the frame reorders every time (canvases, sprites, bodies parents first) in place:
/// equal items keep their order, and nothing is allocated, unlike <see cref="List{T}.Sort()"/>.
/// </summary>
internal static class StableSort
{
    /// <summary>Insertion sort: <paramref name="goesAfter"/>(a, b) is true when a must come after b.</summary>
    public static void Sort<T>(List<T> items, Func<T, T, bool> goesAfter)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && goesAfter(items[j], item))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
