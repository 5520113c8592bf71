/*
 * Checks scene registration and loading, and the clock behind each frame. A scene is an index, a
 * name and a build callback; LoadSceneImmediately builds it at once, while LoadScene leaves the
 * change to the end of RunFrame. Recorder components share one Journal, which shows the order of
 * calls across both scenes.
 */
using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void Loading_replaces_the_scene_at_the_end_of_the_frame_and_keeps_persistent_objects()
    {
        var log = new Journal();
        var engine = new GameEngine(new EngineOptions());
        GameObject? music = null;
        engine.Scenes.Register(0, "Title", e =>
        {
            var r = e.CreateObject("TitleThing").AddComponent<Recorder>();
            r.log = log; r.label = "Title";
            music = e.CreateObject("Music");
            e.DontDestroyOnLoad(music);
        });
        engine.Scenes.Register(1, "BASEGAME", e =>
        {
            var r = e.CreateObject("GameThing").AddComponent<Recorder>();
            r.log = log; r.label = "Game";
        });
        engine.Scenes.LoadSceneImmediately(0);
        engine.RunFrame(1f / 60f);
        // Drops what Title logged while loading and in its first frame, so that only the frame of
        // the switch remains.
        log.Clear();

        engine.Scenes.LoadScene("BASEGAME");
        Assert.NotNull(engine.Find("TitleThing")); // nothing happens before the frame ends
        engine.RunFrame(1f / 60f);
        Assert.Equal("BASEGAME", engine.Scenes.ActiveSceneName);
        Assert.Null(engine.Find("TitleThing"));
        Assert.NotNull(engine.Find("GameThing"));
        Assert.True(music != null, "kept across the load");
        // Title finishes its frame and is torn down before Game wakes; Game has no Update yet
        // because it is built after that phase. FixedUpdate is left out since a 1/60 s frame is
        // shorter than a 0.02 s step, so not every frame has one.
        Assert.Equal(new[] { "Title.Update", "Title.LateUpdate", "Title.OnDisable", "Title.OnDestroy", "Game.Awake", "Game.OnEnable" },
            log.Where(l => !l.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Unknown_scenes_are_refused()
    {
        var engine = new GameEngine(new EngineOptions());
        engine.Scenes.Register(0, "Title", _ => { });
        Assert.Throws<ArgumentException>(() => engine.Scenes.LoadScene("Nope"));
        Assert.Throws<ArgumentException>(() => engine.Scenes.LoadScene(5));
        // Index 0 is taken, and a different name does not help.
        Assert.Throws<InvalidOperationException>(() => engine.Scenes.Register(0, "Other", _ => { }));
    }

    [Fact]
    public void The_clock_caps_a_long_frame_and_physics_does_not_step_at_time_scale_zero()
    {
        int steps = 0;
        var engine = new GameEngine(new EngineOptions());
        engine.Scenes.Register(0, "S", e => e.CreateObject("C").AddComponent<Counter>().onStep = () => steps++);
        engine.Scenes.LoadSceneImmediately(0);
        engine.RunFrame(5f);
        Assert.Equal(1f / 3f, engine.Time.deltaTime, 5);
        Assert.Equal(16, steps); // 0.333 s of 0.02 s steps
        steps = 0;
        engine.Time.timeScale = 0;
        engine.RunFrame(0.1f);
        Assert.Equal(0, steps);
        Assert.Equal(0f, engine.Time.deltaTime);
        // Unscaled time runs on at scale zero, and 0.1 s lies under the cap of 1/3 s.
        Assert.Equal(0.1f, engine.Time.unscaledDeltaTime, 5);
    }

    private sealed class Counter : Component
    {
        public Action? onStep;
        protected internal override void FixedUpdate() => onStep?.Invoke();
    }
}
