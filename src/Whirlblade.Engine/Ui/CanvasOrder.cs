namespace Whirlblade.Engine;

/// <summary>
/// Puts the shown canvases in drawing order: by sorting order, then by their objects' creation. Each
/// canvas gets a key of the two numbers, sorted by the radix sort with the canvas's place (no
/// comparison call per pair; a score popup is a canvas, and a big crowd shows a thousand of them).
/// </summary>
internal sealed class CanvasOrder
{
    private ulong[] keys = new ulong[64];
    private int[] places = new int[64];
    private Canvas[] scratch = new Canvas[64];
    private readonly RadixSort radix = new();

    public void Sort(List<Canvas> canvases)
    {
        int n = canvases.Count;
        if (n < 2) return;
        if (Room.Short(keys.Length, n))
        {
            int size = Room.Grown(keys.Length, n);
            keys = new ulong[size];
            places = new int[size];
            scratch = new Canvas[size];
        }
        for (int i = 0; i < n; i++)
        {
            var c = canvases[i];
            // The sign bit flipped: negative orders first, as numbers compare.
            keys[i] = ((ulong)(uint)(c.sortingOrder ^ int.MinValue) << 32) | (uint)c.owner.creationSequence;
            places[i] = i;
            scratch[i] = c;
        }
        radix.Sort(keys.AsSpan(0, n), places.AsSpan(0, n));
        for (int i = 0; i < n; i++) canvases[i] = scratch[places[i]];
        Array.Clear(scratch, 0, n); // hold no destroyed canvas until the next frame
    }
}
