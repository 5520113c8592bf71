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
        cameras.RemoveAll(static c => c.destroyed);
    }

    internal void Add(RenderFrame f, SpriteDraw d, bool floor)
    {
        d.sequence = sequence++;
        (floor ? f.floor : f.sprites).Add(d);
    }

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

        int n = renderers.Count;
        for (int i = 0; i < n; i++)
        {
            var r = renderers[i];
            if (r.destroyed) continue;
            bool on = r.enabledSelf && r.owner.activeInHierarchyCached && r.owner.live;
            if (on) r.Collect(this, frame);
            if (r is SpriteRenderer sr) UpdateVisibility(sr, on && cam is not null, viewMin, viewMax);
        }
        // Sorting the span with a cached comparison allocates nothing (List.Sort with a comparer makes a delegate per call).
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frame.sprites).Sort(SpriteOrder.Comparison);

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
        engine.Renderer.Render(frame);
    }

    private static void UpdateVisibility(SpriteRenderer sr, bool drawn, Vector2 viewMin, Vector2 viewMax)
    {
        bool visible = false;
        if (drawn && sr.sprite is not null)
        {
            var (min, max) = sr.Bounds();
            visible = max.X >= viewMin.X && min.X <= viewMax.X && max.Y >= viewMin.Y && min.Y <= viewMax.Y;
        }
        if (visible == sr.wasVisible) return;
        sr.wasVisible = visible;
        foreach (var c in sr.owner.components)
        {
            if ((c.callbacks & CallbackMask.Visibility) == 0 || c.destroyed || !c.awoken) continue;
            if (visible) c.OnBecameVisible(); else c.OnBecameInvisible();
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
