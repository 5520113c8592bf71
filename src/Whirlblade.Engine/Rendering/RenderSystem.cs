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
    // The sprite renderers of objects built to stay put, kept out of that list: a pass without drawing
    // tests them only where the view moved.
    private readonly StaticSprites staticSprites = new();
    private bool lastPassDrew;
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
        if (r is SpriteRenderer sr)
        {
            if (sr.owner.isStatic) staticSprites.Add(sr);
            else spriteRenderers.Add(sr);
        }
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

    /// <summary>An object built to stay put was switched, re-parented or destroyed: its sprites are located again.</summary>
    internal void StaticChanged() => staticSprites.Invalidate();

    internal void Sweep()
    {
        renderers.RemoveAll(static r => r.destroyed);
        spriteRenderers.RemoveAll(static r => r.destroyed);
        staticSprites.Sweep();
        cameras.RemoveAll(static c => c.destroyed);
    }

    internal void Add(RenderFrame f, in SpriteDraw d, bool floor) => (floor ? f.floor : f.sprites).Add(d, sequence++);

    // Each texture's place in this frame's list, by the texture's number: no search per record.
    private int[] textureStamp = new int[64];
    private int[] textureSlot = new int[64];
    private int drawSerial;

    /// <summary>The index of <paramref name="texture"/> in <paramref name="f"/>'s texture list, adding it the first time this frame.</summary>
    internal int TextureIndex(RenderFrame f, Texture2D texture)
    {
        int id = texture.Id;
        if (id >= textureStamp.Length)
        {
            int n = Math.Max(id + 1, textureStamp.Length * 2);
            Array.Resize(ref textureStamp, n);
            Array.Resize(ref textureSlot, n);
        }
        if (textureStamp[id] != drawSerial)
        {
            textureStamp[id] = drawSerial;
            textureSlot[id] = f.textures.Count;
            f.textures.Add(texture);
        }
        return textureSlot[id];
    }

    private Vector2 cullMin, cullMax;

    /// <summary>
    /// True when a sprite at <paramref name="position"/> of <paramref name="size"/> cannot reach the view,
    /// whatever its pivot and turn (the reach is its width plus its height): it is not collected.
    /// </summary>
    internal bool OutOfView(Vector2 position, Vector2 size)
    {
        float reach = MathF.Abs(size.X) + MathF.Abs(size.Y);
        return position.X + reach < cullMin.X || position.Y + reach < cullMin.Y || position.X - reach > cullMax.X || position.Y - reach > cullMax.Y;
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
        cullMin = viewMin;
        cullMax = viewMax;
        drawSerial++;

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
            lastPassDrew = true;
        }
        else
        {
            // Not drawing: only where the sprites are matters (their visibility, in the same order, those
            // built to stay put first); the other renderers would make draws nobody takes.
            bool seen = cam is not null;
            if (lastPassDrew) staticSprites.Invalidate(); // the drawing passes kept them up to date their own way
            lastPassDrew = false;
            staticSprites.UpdateVisibility(this, seen, viewMin, viewMax);
            int n = spriteRenderers.Count;
            for (int i = 0; i < n; i++)
            {
                var sr = spriteRenderers[i];
                if (sr.destroyed) continue;
                bool on = seen && sr.enabledSelf && sr.owner.activeInHierarchyCached && sr.owner.live && sr.Locate(Pass);
                UpdateVisibility(sr, on, viewMin, viewMax);
            }
        }

        // Without drawing the interface pass still runs (its calls are game code) and the canvases are
        // still laid out (presses and focus go by their places), but no screen draw is recorded.
        var screen = drawing ? frame.screen : null;
        engine.Gui.BeginPass(screen);
        var gui = engine.guiDrawers;
        int g = gui.Count;
        for (int i = 0; i < g; i++)
        {
            var c = gui[i];
            if (c.destroyed || !c.started || !c.enabledSelf || !c.owner.activeInHierarchyCached) continue;
            c.OnGUI();
        }
        engine.Gui.EndPass();
        engine.Ui.AppendDraws(screen);
        if (!Drawing) return;
        Overlay?.Invoke(frame);
        engine.Renderer.Render(frame);
    }

    // Sprites are big records: sorting them would move them around many times. The list keeps the
    // sorted places as its drawing order instead, and the records never move: SpriteSort deals them
    // into their layer and order groups and sorts only the groups whose heights differ; a frame with
    // many groups sorts small whole keys (layer, order, height, carried with the place) with the
    // radix sort. Both are stable, so equal records keep list order, exactly SpriteOrder's.
    private ulong[] sortKeys = new ulong[256];
    private int[] sortIndices = new int[256];
    private readonly RadixSort radix = new();
    private readonly SpriteSort spriteSort = new();

    private void SortSprites(SpriteList sprites)
    {
        var span = sprites.Collected;
        int n = span.Length;
        if (n < 2) return;
        var order = sprites.OrderBuffer;
        if (spriteSort.Order(span, order))
        {
            sprites.SetOrder(order);
            return;
        }
        if (!PackSortKeys(span))
        {
            for (int i = 0; i < n; i++) order[i] = i;
            var records = span.ToArray(); // only for layers or orders beyond the key's range
            order.Sort((a, b) => SpriteOrder.Instance.Compare(records[a], records[b]));
            sprites.SetOrder(order);
            return;
        }
        var keys = sortKeys.AsSpan(0, n);
        var indices = sortIndices.AsSpan(0, n);
        radix.Sort(keys, indices);
        sprites.SetOrder(indices);
    }

    /// <summary>False when a sprite does not fit the packed number (then the comparison sort is used).</summary>
    private bool PackSortKeys(ReadOnlySpan<SpriteDraw> span)
    {
        int n = span.Length;
        if (Room.Short(sortKeys.Length, n))
        {
            sortKeys = new ulong[Room.Grown(sortKeys.Length, n)];
            sortIndices = new int[sortKeys.Length];
        }
        for (int i = 0; i < n; i++)
        {
            ref readonly var d = ref span[i];
            if (!SpriteSort.InRange(d) || !SpriteSort.HeightKey(d.sortY, out uint higherFirst)) return false;
            sortKeys[i] = ((ulong)(uint)(d.layer + 128) << 42) | ((ulong)(uint)(d.order + 512) << 32) | higherFirst;
            sortIndices[i] = i;
        }
        return true;
    }

    internal void UpdateVisibility(SpriteRenderer sr, bool drawn, Vector2 viewMin, Vector2 viewMax)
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
