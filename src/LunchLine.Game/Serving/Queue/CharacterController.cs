using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>Keeps the queue of five full, every pupil in a different skin, and sends the served pupil away.</summary>
public sealed class CharacterController : Component
{
    public const int QueueLength = 5;

    public static CharacterController? I;

    /// <summary>The queue: the last element stands at the counter, the first at the back.</summary>
    public readonly LinkedList<Character> characters = new();

    /// <summary>Skins of the pupils now in the queue.</summary>
    public readonly HashSet<int> characterIdx = [];

    /// <summary>The skins: each makes a figure under the given pupil.</summary>
    public Func<GameObject, CharacterFigure>[] figures = [];

    /// <summary>The pupil template: makes a pupil under the given parent.</summary>
    public Func<GameObject, Character>? characterTemplate;

    public Transformer? transformer;
    public GameObject? exitPoint;
    public GameObject? parent;

    /// <summary>Speed of the walk-out and of the scale change, in path fractions per second.</summary>
    public float moveSpeed = 0.05f;

    public GameObject EndPath => transformer!.pathPoints[^1];

    public GameObject ExitPoint => exitPoint!;

    public float MoveSpeed => moveSpeed;

    /// <summary>Raised when a pupil joins the queue (the scene's order display and the autoplay bot follow it).</summary>
    public event Action<Character>? CharacterJoined;

    protected override void OnCreate() => I = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(I, this))
            I = null;
    }

    /// <summary>Empties the queue and fills it anew with pupils standing on their places; pupils walking out are left alone.</summary>
    public void Restart()
    {
        foreach (var c in characters)
        {
            characterIdx.Remove(c.idx);
            c.GameObject.Destroy();
        }
        characters.Clear();
        foreach (var point in transformer!.pathPoints)
            point.SetActive(false);
        while (characters.Count < QueueLength)
            JoinQueue(isInit: true);
    }

    protected override void OnUpdate()
    {
        if (characters.Count <= QueueLength - 1)
            JoinQueue(isInit: false);
        transformer!.MoveCharacters(characters);
    }

    private Character GenerateCharacter(bool isInit)
    {
        var c = characterTemplate!(parent!);
        var random = Engine.Services.Random;
        int r;
        do
            r = random.Range(0, figures.Length);
        while (characterIdx.Contains(r));
        characterIdx.Add(r);
        var figure = figures[r](c.GameObject);
        c.idx = r;
        c.ChangeFigure(figure);
        var slot = transformer!.pathPoints.Length - 1 - characters.Count;
        c.ChangeNextPath(transformer.pathPoints[slot], isInit);
        return c;
    }

    private void JoinQueue(bool isInit)
    {
        var c = GenerateCharacter(isInit);
        characters.AddFirst(c);
        c.GameObject.SetAsFirstSibling();
        CharacterJoined?.Invoke(c);
    }

    /// <summary>Marks the pupil at the counter as leaving; its skin is free again at once. Every pupil answers <see cref="MainGame.Mode.none"/>.</summary>
    public MainGame.Mode BeforeServeMeal(bool isOk)
    {
        var c = characters.Last!.Value;
        characterIdx.Remove(c.idx);
        c.BeforeExit(isOk);
        return MainGame.Mode.none;
    }

    /// <summary>Sends the pupil at the counter away with the plate; everyone behind steps forward one place.</summary>
    public void ServeMeal(bool isOk)
    {
        Foundation.SoundManager.Instance.Play(isOk ? Foundation.SoundCues.ServeSuccess : Foundation.SoundCues.ServeFail);
        var c = characters.Last!.Value;
        c.ChangeState(isOk ? Character.State.exitOk : Character.State.exitFail);
        characters.RemoveLast();
        foreach (var waiting in characters)
            waiting.position = 0f;
    }
}
