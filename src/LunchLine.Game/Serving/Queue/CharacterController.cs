using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>
/// Keeps the queue of five full, every pupil in a different skin, and sends the served pupil away. Pupils are
/// made once per skin and scene and come back to the queue after their walk-out, so a hand-over builds nothing.
/// </summary>
public sealed class CharacterController : Component
{
    public const int QueueLength = 5;

    /// <summary>
    /// Pupils made for each skin with the scene: one in the queue and one still walking out wear the same skin at
    /// most (a freed skin may come back at the back of the queue, and it takes a pupil longer to reach the
    /// counter and be served than the last one takes to walk out). More are made if ever needed.
    /// </summary>
    public const int PupilsPerSkin = 2;

    // Pupils off the screen, waiting to join the queue again, and the list nodes that held pupils.
    private readonly List<Character> _resting = [];
    private readonly Stack<LinkedListNode<Character>> _freeNodes = new(capacity: 4);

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

    protected override void OnCreate()
    {
        I = this;
        // The skins' figures are loaded here, behind the scene's load, not in the frame a skin first shows.
        for (var skin = 0; skin < figures.Length; skin++)
        {
            for (var n = 0; n < PupilsPerSkin; n++)
                Rest(MakeCharacter(skin));
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(I, this))
            I = null;
    }

    /// <summary>Empties the queue and fills it anew with pupils standing on their places; pupils walking out are left alone.</summary>
    public void Restart()
    {
        while (characters.Last is { } node)
        {
            var c = node.Value;
            characterIdx.Remove(c.idx);
            characters.RemoveLast();
            _freeNodes.Push(node);
            Rest(c);
        }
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
        var random = Engine.Services.Random;
        int r;
        do
            r = random.Range(0, figures.Length);
        while (characterIdx.Contains(r));
        characterIdx.Add(r);
        var c = TakeResting(r) ?? MakeCharacter(r);
        c.Rejoin();
        c.GameObject.SetActive(true);
        var slot = transformer!.pathPoints.Length - 1 - characters.Count;
        c.ChangeNextPath(transformer.pathPoints[slot], isInit);
        return c;
    }

    private void JoinQueue(bool isInit)
    {
        var c = GenerateCharacter(isInit);
        if (_freeNodes.TryPop(out var node))
        {
            node.Value = c;
            characters.AddFirst(node);
        }
        else
        {
            characters.AddFirst(c);
        }
        c.GameObject.SetAsFirstSibling();
        CharacterJoined?.Invoke(c);
    }

    /// <summary>A pupil of the template wearing skin <paramref name="skin"/>, off the screen.</summary>
    private Character MakeCharacter(int skin)
    {
        var c = characterTemplate!(parent!);
        c.GameObject.SetActive(false);
        c.idx = skin;
        c.ChangeFigure(figures[skin](c.GameObject));
        return c;
    }

    private Character? TakeResting(int skin)
    {
        for (var i = 0; i < _resting.Count; i++)
        {
            var c = _resting[i];
            if (c.idx != skin)
                continue;
            _resting.RemoveAt(i);
            return c;
        }
        return null;
    }

    /// <summary>Takes a pupil off the screen (its walk-out is over, or the queue is rebuilt) until it joins again.</summary>
    internal void Rest(Character c)
    {
        c.GameObject.SetActive(false);
        if (!_resting.Contains(c))
            _resting.Add(c);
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
        var node = characters.Last!;
        var c = node.Value;
        c.ChangeState(isOk ? Character.State.exitOk : Character.State.exitFail);
        characters.RemoveLast();
        _freeNodes.Push(node);
        foreach (var waiting in characters)
            waiting.position = 0f;
    }
}
