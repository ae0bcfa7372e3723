using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>
/// Keeps the one plate waiting at the end of the counter and puts out a new one when a pupil takes it. Plates are
/// made with the scene and come back when their pupil has walked out, so a hand-over builds nothing.
/// </summary>
public sealed class PlateSlide : Component
{
    /// <summary>
    /// Plates made with the scene: the one at the counter and those carried out (a walk-out takes two seconds,
    /// a meal at least half of one for its soup). More are made if ever needed.
    /// </summary>
    public const int PlatesMade = 6;

    public static PlateSlide? I;

    public readonly LinkedList<Plate> plates = new();

    // Plates off the screen waiting to be put out again, and the list nodes that held plates.
    private readonly List<Plate> _resting = [];
    private readonly Stack<LinkedListNode<Plate>> _freeNodes = new(capacity: 4);

    /// <summary>The plate template: makes a plate under the given parent.</summary>
    public Func<GameObject, Plate>? plateTemplate;
    public GameObject? plateParent;
    public GameObject? endPoint;

    public LinkedList<Plate> Plates => plates;

    public GameObject? EndPoint => endPoint;

    /// <summary>The plate at the counter.</summary>
    public Plate Last => plates.Last!.Value;

    protected override void OnCreate()
    {
        I = this;
        MainGame.OnResult += OnResult;
        for (var i = 0; i < PlatesMade; i++)
        {
            var plate = plateTemplate!(plateParent!);
            plate.GameObject.SetActive(false);
            _resting.Add(plate);
        }
    }

    protected override void OnStart() => NoneSliding();

    protected override void OnDestroy()
    {
        MainGame.OnResult -= OnResult;
        if (ReferenceEquals(I, this))
            I = null;
    }

    private void OnResult(int currentScore, int perfectScore, MainGame.Mode mode) => Last.ClearMeal();

    /// <summary>Puts out a new plate when there is none.</summary>
    public void NoneSliding()
    {
        if (plates.Count != 0)
            return;
        Plate plate;
        if (_resting.Count > 0)
        {
            plate = _resting[^1];
            _resting.RemoveAt(_resting.Count - 1);
            plate.Renew();
            plate.GameObject.SetActive(true);
        }
        else
        {
            plate = plateTemplate!(plateParent!);
        }
        if (endPoint is not null)
            plate.GameObject.WorldPosition = endPoint.WorldPosition;
        plate.GameObject.SetAsFirstSibling();
        if (_freeNodes.TryPop(out var node))
        {
            node.Value = plate;
            plates.AddLast(node);
        }
        else
        {
            plates.AddLast(plate);
        }
    }

    /// <summary>Hands the plate at the counter to the leaving pupil; a new, empty plate is out within the same call.</summary>
    public GameObject ServePlate()
    {
        var node = plates.Last!;
        var plate = node.Value;
        plates.RemoveLast();
        _freeNodes.Push(node);
        NoneSliding();
        return plate.GameObject;
    }

    public void Restart()
    {
        while (plates.Last is { } node)
        {
            var plate = node.Value;
            plates.RemoveLast();
            _freeNodes.Push(node);
            Rest(plate.GameObject);
        }
        NoneSliding();
    }

    /// <summary>Takes a plate off the screen (carried out to the exit, or cleared by a restart) until it is put out again.</summary>
    public void Rest(GameObject plateObject)
    {
        ArgumentNullException.ThrowIfNull(plateObject);
        plateObject.SetActive(false);
        if (plateObject.GetComponent<Plate>() is not { } plate || _resting.Contains(plate))
            return;
        if (plateParent is not null)
            plateObject.SetParent(plateParent);
        _resting.Add(plate);
    }
}
