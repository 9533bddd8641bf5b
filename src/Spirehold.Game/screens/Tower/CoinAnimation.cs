using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// One flying coin: after a short random wait it pops out to <c>posOrigin</c>, then swoops into
/// <c>posTarget</c> and hides. Made once with its panel and flown again each time.
/// </summary>
public sealed class CoinAnimation : Component
{
    public Node? rect;

    /// <summary>Longest random wait before the flight, so a handful of coins leave one by one.</summary>
    public const float MaxStartDelay = 0.3f;

    public const float PopSeconds = 0.5f;
    public const float FlySeconds = 0.7f;

    private Vector2 origin;
    private Vector2 target;
    private Action fly = null!;
    private Action swoop = null!;
    private Action land = null!;

    /// <summary>Raised when the coin lands, just before it hides.</summary>
    public event Action? Landed;

    protected override void Awake()
    {
        // Made with the coin, so no flight makes a delegate.
        fly = Fly;
        swoop = Swoop;
        land = Land;
    }

    /// <summary>Shows the coin at <paramref name="start"/> and flies it, dropping a flight still under way.</summary>
    public void Launch(Vector2 start, Vector2 posOrigin, Vector2 posTarget)
    {
        rect = Node;
        Engine.Scheduler.CancelAll(Node);
        Node.KillTweens();
        Node.Position = start;
        Node.SetActive(true);
        Node.SetAsLastSibling();
        SetupAnimation(posOrigin, posTarget);
    }

    public void SetupAnimation(Vector2 posOrigin, Vector2 posTarget)
    {
        rect = Node;
        origin = posOrigin;
        target = posTarget;
        var wait = Engine.Random.Range(0f, MaxStartDelay);
        Master.WaitAndDo(wait, fly, this);
    }

    private void Fly()
    {
        if (IsDestroyed || rect == null || rect.IsDestroyed)
            return;
        rect.TweenPosition(origin, PopSeconds).SetEase(Ease.OutCubic).OnComplete(swoop);
    }

    private void Swoop()
    {
        if (rect != null && !rect.IsDestroyed)
            rect.TweenPosition(target, FlySeconds).SetEase(Ease.InCubic).OnComplete(land);
    }

    private void Land()
    {
        Landed?.Invoke();
        Node.SetActive(false);
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        this.KillTweens();
        rect?.KillTweens();
    }

    /// <summary>Makes a hidden coin under <paramref name="parent"/>, ready to <see cref="Launch"/>.</summary>
    public static CoinAnimation Create(Node parent, float size = 56f)
    {
        var node = parent.CreateChild("CoinAnimation", Vector2.Zero, new Vector2(size, size));
        var image = node.AddComponent<Image>();
        image.Sprite = UiSprites.IconCoin;
        image.RaycastTarget = false;
        var coin = node.AddComponent<CoinAnimation>();
        node.SetActive(false);
        return coin;
    }
}

/// <summary>A burst of coins and sparkles thrown up and falling away; the nodes are made once and reused.</summary>
public sealed class CoinBurst : Component
{
    public int Count = 14;
    public float Speed = 520f;
    public float Gravity = 1400f;
    public float Lifetime = 1.1f;

    private readonly List<Particle> particles = [];
    private bool playing;

    private struct Particle
    {
        public Node Node;
        public Image Image;
        public Vector2 Velocity;
        public float Spin;
        public float Age;
    }

    public bool IsPlaying => playing;

    protected override void Awake() => EnsureParticles();

    private void EnsureParticles()
    {
        while (particles.Count < Count)
        {
            var i = particles.Count;
            var sparkle = i % 3 == 2;
            var size = sparkle ? 30f : 40f;
            var node = Node.CreateChild("Coin " + i, Vector2.Zero, new Vector2(size, size));
            var image = node.AddComponent<Image>();
            image.Sprite = sparkle ? TowerScreenArt.Burst : UiSprites.IconCoin;
            image.RaycastTarget = false;
            node.SetActive(false);
            particles.Add(new Particle { Node = node, Image = image });
        }
    }

    public void Play()
    {
        EnsureParticles();
        var random = Engine.Random;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var angle = random.Range(25f, 155f) * MathF.PI / 180f;
            var speed = Speed * random.Range(0.55f, 1.1f);
            p.Velocity = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed);
            p.Spin = random.Range(-360f, 360f);
            p.Age = 0f;
            p.Node.Position = Vector2.Zero;
            p.Node.Rotation = 0f;
            p.Node.Scale = Vector2.One;
            p.Image.Color = Color.White;
            p.Node.SetActive(true);
            particles[i] = p;
        }

        playing = true;
    }

    protected override void Update(float deltaTime)
    {
        if (!playing)
            return;
        var dt = Engine.Clock.UnscaledDeltaTime;
        var alive = false;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (!p.Node.ActiveSelf)
                continue;
            p.Age += dt;
            if (p.Age >= Lifetime)
            {
                p.Node.SetActive(false);
                particles[i] = p;
                continue;
            }

            alive = true;
            p.Velocity.Y -= Gravity * dt;
            p.Node.Position += p.Velocity * dt;
            p.Node.Rotation += p.Spin * dt;
            var fade = 1f - MathF.Max(0f, (p.Age - (Lifetime * 0.6f)) / (Lifetime * 0.4f));
            p.Image.Color = Color.White.WithAlpha(fade);
            particles[i] = p;
        }

        playing = alive;
    }
}

/// <summary>A tiny state player: named states run their motion when played, like an animator's states.</summary>
public sealed class UiStateAnimator : Component
{
    private readonly Dictionary<string, Action> states = new(StringComparer.Ordinal);

    public string? CurrentState { get; private set; }

    public void AddState(string name, Action play) => states[name] = play;

    public void Play(string name)
    {
        if (!states.TryGetValue(name, out var play))
        {
            Log.Warning($"Animator on '{Node.Name}' has no state '{name}'.");
            return;
        }

        CurrentState = name;
        play();
    }
}
