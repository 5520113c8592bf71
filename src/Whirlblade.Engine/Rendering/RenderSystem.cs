using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// Builds the frame to draw from the scene: the main camera's view, sprites sorted by layer, order and
/// height (lower on screen is drawn later), particles, shadows, glows, then the interface pass and the
/// canvases. Sends visibility notices. The backend only draws what it is given.
/// </summary>
public sealed class RenderSystem
{
    private readonly GameEngine engine;
    private readonly List<Renderer2D> renderers = new();
    // The sprite renderers among them, in the same order: all a pass without drawing looks at.
    private readonly List<SpriteRenderer> spriteRenderers = new();
    private readonly List<Camera> cameras = new();
    private readonly RenderFrame frame = new();
    private int sequence;

    /// <summary>The world's fixed resolution in texels.</summary>
    public int VirtualWidth { get; set; } = 320;
    public int VirtualHeight { get; set; } = 180;
    /// <summary>Texels per world unit of the game's art.</summary>
    public float PixelsPerUnit { get; set; } = 16f;

    public RenderFrame LastFrame => frame;

    internal RenderSystem(GameEngine engine) => this.engine = engine;

    internal void AddRenderer(Renderer2D r)
    {
        if (r.registered) return;
        r.registered = true;
        renderers.Add(r);
        if (r is SpriteRenderer sr) spriteRenderers.Add(sr);
    }

    internal void AddCamera(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    /// <summary>The enabled camera on the object tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (c.destroyed || !c.isActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void Sweep()
    {
        renderers.RemoveAll(static r => r.destroyed);
        spriteRenderers.RemoveAll(static r => r.destroyed);
        cameras.RemoveAll(static c => c.destroyed);
    }

    internal void Add(RenderFrame f, in SpriteDraw d, bool floor)
    {
        var list = floor ? f.floor : f.sprites;
        list.Add(d);
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)[^1].sequence = sequence++;
    }

    /// <summary>
    /// False: frames are laid out (the interface, what is visible) but no sprite list is built, sorted or
    /// handed to the renderer. For re-simulations, where nobody looks; what the game sees is the same.
    /// </summary>
    public bool Drawing { get; set; } = true;

    /// <summary>
    /// Adds to each drawn frame after the scene's own draws: things that are no object of the scene
    /// (a second game's picture beside this one), so nothing the game sees or a snapshot writes changes.
    /// </summary>
    public Action<RenderFrame>? Overlay { get; set; }

    /// <summary>
    /// The number of the current pass over the renderers, for the world values the transforms keep
    /// (<see cref="Transform.ResolveWorld"/>). A new one starts with every frame and after any game
    /// code the pass calls (a visibility notice), which may move things.
    /// </summary>
    internal int Pass { get; private set; }

    internal void DrawFrame()
    {
        frame.Clear();
        sequence = 0;
        frame.windowWidth = engine.Screen.width;
        frame.windowHeight = engine.Screen.height;
        var cam = MainCamera;
        var cp = cam is null ? Vector3.Zero : cam.transform.position;
        frame.camera = new CameraView
        {
            center = new Vector2(cp.X, cp.Y),
            orthographicSize = cam?.orthographicSize ?? VirtualHeight / (2f * PixelsPerUnit),
            background = cam?.backgroundColor ?? Color.Black,
            virtualWidth = VirtualWidth,
            virtualHeight = VirtualHeight,
        };
        var half = new Vector2(frame.camera.ViewWidth / 2f, frame.camera.ViewHeight / 2f);
        var viewMin = frame.camera.center - half;
        var viewMax = frame.camera.center + half;

        Pass++;
        bool drawing = Drawing;
        if (drawing)
        {
            int n = renderers.Count;
            for (int i = 0; i < n; i++)
            {
                var r = renderers[i];
                if (r.destroyed || r.idle) continue; // an idle renderer draws nothing and is no sprite
                bool on = r.enabledSelf && r.owner.activeInHierarchyCached && r.owner.live;
                if (on) r.Collect(this, frame);
                if (r is SpriteRenderer sr) UpdateVisibility(sr, on && cam is not null, viewMin, viewMax);
            }
            SortSprites(frame.sprites);
        }
        else
        {
            // Not drawing: only where the sprites are matters (their visibility, in the same order);
            // the other renderers would make draws nobody takes.
            bool seen = cam is not null;
            int n = spriteRenderers.Count;
            for (int i = 0; i < n; i++)
            {
                var sr = spriteRenderers[i];
                if (sr.destroyed) continue;
                bool on = seen && sr.enabledSelf && sr.owner.activeInHierarchyCached && sr.owner.live && sr.Locate(Pass);
                UpdateVisibility(sr, on, viewMin, viewMax);
            }
        }

        engine.Gui.BeginPass(frame.screen);
        var gui = engine.guiDrawers;
        int g = gui.Count;
        for (int i = 0; i < g; i++)
        {
            var c = gui[i];
            if (c.destroyed || !c.started || !c.enabledSelf || !c.owner.activeInHierarchyCached) continue;
            c.OnGUI();
        }
        engine.Gui.EndPass();
        engine.Ui.AppendDraws(frame.screen);
        if (!Drawing) return;
        Overlay?.Invoke(frame);
        engine.Renderer.Render(frame);
    }

    // Sprites are big structs: sorting them directly moves them around many times. Each gets one
    // number instead (layer, order, height) carried with its place in the list; a stable radix sort of
    // the numbers keeps equal ones in list order, which is exactly SpriteOrder's, and the sprites are
    // moved once.
    private ulong[] sortKeys = new ulong[256];
    private int[] sortIndices = new int[256];
    private SpriteDraw[] sortScratch = new SpriteDraw[256];
    private readonly RadixSort radix = new();

    private void SortSprites(List<SpriteDraw> sprites)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sprites);
        int n = span.Length;
        if (n < 2) return;
        if (!PackSortKeys(span))
        {
            span.Sort(SpriteOrder.Comparison); // a cached comparison: List.Sort with a comparer makes a delegate per call
            return;
        }
        var keys = sortKeys.AsSpan(0, n);
        var indices = sortIndices.AsSpan(0, n);
        radix.Sort(keys, indices);
        if (sortScratch.Length < n) sortScratch = new SpriteDraw[Math.Max(n, sortScratch.Length * 2)];
        for (int i = 0; i < n; i++) sortScratch[i] = span[indices[i]];
        sortScratch.AsSpan(0, n).CopyTo(span);
    }

    /// <summary>False when a sprite does not fit the packed number (then the comparison sort is used).</summary>
    private bool PackSortKeys(ReadOnlySpan<SpriteDraw> span)
    {
        int n = span.Length;
        if (sortKeys.Length < n)
        {
            sortKeys = new ulong[Math.Max(n, sortKeys.Length * 2)];
            sortIndices = new int[sortKeys.Length];
        }
        for (int i = 0; i < n; i++)
        {
            ref readonly var d = ref span[i];
            if (d.layer is < -128 or > 127 || d.order is < -512 or > 511 || float.IsNaN(d.sortY)) return false;
            float y = d.sortY == 0f ? 0f : d.sortY; // -0 and 0 compare equal
            uint bits = BitConverter.SingleToUInt32Bits(y);
            uint ascending = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
            uint higherFirst = ~ascending;
            sortKeys[i] = ((ulong)(uint)(d.layer + 128) << 42) | ((ulong)(uint)(d.order + 512) << 32) | higherFirst;
            sortIndices[i] = i;
        }
        return true;
    }

    private void UpdateVisibility(SpriteRenderer sr, bool drawn, Vector2 viewMin, Vector2 viewMax)
    {
        bool visible = false;
        if (drawn && sr.sprite is not null)
        {
            // Drawn means collected in this very pass: the same box as Bounds(), without the transforms again.
            var p = sr.collectedPosition;
            float r = MathF.Max(sr.collectedSize.X, sr.collectedSize.Y);
            visible = p.X + r >= viewMin.X && p.X - r <= viewMax.X && p.Y + r >= viewMin.Y && p.Y - r <= viewMax.Y;
        }
        if (visible == sr.wasVisible) return;
        sr.wasVisible = visible;
        foreach (var c in sr.owner.components)
        {
            if ((c.callbacks & CallbackMask.Visibility) == 0 || c.destroyed || !c.awoken) continue;
            if (visible) c.OnBecameVisible(); else c.OnBecameInvisible();
            Pass++; // the notice may have moved things
        }
    }

    private sealed class SpriteOrder : IComparer<SpriteDraw>
    {
        public static readonly SpriteOrder Instance = new();
        public static readonly Comparison<SpriteDraw> Comparison = Instance.Compare;
        public int Compare(SpriteDraw a, SpriteDraw b)
        {
            if (a.layer != b.layer) return a.layer.CompareTo(b.layer);
            if (a.order != b.order) return a.order.CompareTo(b.order);
            if (a.sortY != b.sortY) return b.sortY.CompareTo(a.sortY);
            return a.sequence.CompareTo(b.sequence);
        }
    }
}
