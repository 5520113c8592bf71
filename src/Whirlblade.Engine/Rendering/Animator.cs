namespace Whirlblade.Engine;

/// <summary>
/// An animation state machine over an <see cref="AnimationSet"/>: plays a state by name and shows its
/// frames on the object's sprite renderer. Replacing the set (a character skin) keeps the playing state.
/// </summary>
public sealed class Animator : Component
{
    [NotCopied] private SpriteRenderer? target;
    private SpriteAnimation? clip;

    public AnimationSet? animationSet;
    public string currentState = "";
    public float stateTime;
    public float speed = 1f;

    /// <summary>The set of states; setting it to another set keeps the current state and its time.</summary>
    public AnimationSet? runtimeAnimatorController
    {
        get => animationSet;
        set
        {
            if (ReferenceEquals(animationSet, value)) return;
            animationSet = value;
            clip = value?.Find(currentState);
            ShowFrame();
        }
    }

    /// <summary>Plays <paramref name="state"/> from its start, unless it is already playing.</summary>
    public void Play(string state)
    {
        if (currentState == state && clip is not null) return;
        var next = animationSet?.Find(state);
        if (next is null) return;
        currentState = state;
        clip = next;
        stateTime = 0;
        ShowFrame();
    }

    public bool IsPlaying(string state) => currentState == state;

    protected internal override void Awake()
    {
        target = GetComponent<SpriteRenderer>();
        if (clip is null && currentState.Length > 0) clip = animationSet?.Find(currentState);
        ShowFrame();
    }

    protected internal override void Update()
    {
        if (clip is null) return;
        stateTime += Time.deltaTime * speed;
        ShowFrame();
    }

    private void ShowFrame()
    {
        if (clip is null) return;
        target ??= owner is null ? null : GetComponent<SpriteRenderer>();
        if (target != null) target.sprite = clip.FrameAt(stateTime);
    }
}
