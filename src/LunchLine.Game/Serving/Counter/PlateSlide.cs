using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>Keeps the one plate waiting at the end of the counter and puts out a new one when a pupil takes it.</summary>
public sealed class PlateSlide : Component
{
    public static PlateSlide? I;

    public readonly LinkedList<Plate> plates = new();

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
        var plate = plateTemplate!(plateParent!);
        if (endPoint is not null)
            plate.GameObject.WorldPosition = endPoint.WorldPosition;
        plate.GameObject.SetAsFirstSibling();
        plates.AddLast(plate);
    }

    /// <summary>Hands the plate at the counter to the leaving pupil; a new, empty plate is out within the same call.</summary>
    public GameObject ServePlate()
    {
        var plate = plates.Last!.Value;
        plates.RemoveLast();
        NoneSliding();
        return plate.GameObject;
    }

    public void Restart()
    {
        foreach (var plate in plates)
            plate.GameObject.Destroy();
        plates.Clear();
        NoneSliding();
    }
}
