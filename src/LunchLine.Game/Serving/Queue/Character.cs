using System.Collections;
using System.Numerics;
using LunchLine.Game.Foundation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>One pupil: walks to its place, waits at the counter with a limited patience, walks out with the plate.</summary>
public sealed class Character : Component
{
    public enum State
    {
        idle = 0,
        order = 1,
        angry = 2,
        exitOk = 3,
        exitFail = 4,
        move = 5,
        wait = 6,
    }

    public enum CharacterType
    {
        bal = 0,
        gugu = 1,
        none = 2,
    }

    /// <summary>Seconds a pupil waits at the counter before getting angry.</summary>
    public const float Patience = 6f;

    public State state = State.move;
    private CharacterType charType = CharacterType.none;

    /// <summary>Remaining patience in seconds.</summary>
    public float angryTime;

    /// <summary>True once the game clock has started for this pupil; patience runs only then.</summary>
    public bool startCount;

    public GameObject? platePosition;
    public CharacterFigure? figure;

    public CharacterType CharType => charType;

    public int idx { get; set; }

    public GameObject? nextPath { get; private set; }

    /// <summary>Progress of the current step from the slot behind to the pupil's own slot, 0 to 1.</summary>
    public float position { get; set; }

    protected override void OnCreate()
    {
        MainGame.OnStartCount += OnGameClockStarted;
        // Pupils who join while the clock runs lose patience too, as players expect of everyone at the counter.
        if (MainGame.I is { timeCount: true })
            startCount = true;
    }

    protected override void OnDestroy() => MainGame.OnStartCount -= OnGameClockStarted;

    private void OnGameClockStarted() => startCount = true;

    protected override void OnUpdate()
    {
        var controller = CharacterController.I;
        if (controller is null)
            return;
        switch (state)
        {
            case State.move:
                if ((int)controller.EndPath.WorldPosition.X >= (int)GameObject.WorldPosition.X)
                {
                    angryTime = Patience;
                    state = State.order;
                }
                break;
            case State.order:
                // Patience runs on the frame time from the first ready count on, also after the bell: a pupil left
                // standing at the counter while the result shows gets cross.
                if (startCount)
                    angryTime -= Engine.Time.DeltaTime;
                if (angryTime <= 0f)
                {
                    state = State.angry;
                    figure?.AngryAnimation();
                }
                break;
        }
    }

    public void ChangeState(State newState)
    {
        state = newState;
        if (newState == State.exitOk)
            Exit(true);
        else if (newState == State.exitFail)
            Exit(false);
    }

    /// <summary>Marks the pupil as leaving and puts it on the counter point.</summary>
    public void BeforeExit(bool isOK)
    {
        state = isOK ? State.exitOk : State.exitFail;
        if (CharacterController.I is { } controller)
            GameObject.WorldPosition = controller.EndPath.WorldPosition;
    }

    /// <summary>Takes the plate from the counter and walks out; the pupil and its plate are destroyed at the exit.</summary>
    public void Exit(bool isOK)
    {
        var plate = PlateSlide.I?.ServePlate();
        if (plate is not null && platePosition is not null)
        {
            plate.SetParent(platePosition);
            plate.WorldPosition = platePosition.WorldPosition;
        }
        if (isOK)
            figure?.ExitOKAnimation();
        else
            figure?.ExitFailAnimtion();
        StartRoutine(WalkOut());
    }

    private IEnumerator WalkOut()
    {
        var controller = CharacterController.I!;
        var from = controller.EndPath.WorldPosition;
        var to = controller.ExitPoint.WorldPosition;
        var speed = controller.MoveSpeed;
        var t = 0f;
        while (true)
        {
            if (t >= 1f)
            {
                GameObject.Destroy();
                yield break;
            }
            t += Engine.Time.DeltaTime * speed;
            GameObject.WorldPosition = from + ((to - from) * MathF.Min(t, 1f));
            yield return null;
        }
    }

    public void ChangeFigure(CharacterFigure newFigure)
    {
        if (figure is not null && !ReferenceEquals(figure, newFigure))
            figure.GameObject.Destroy();
        figure = newFigure;
    }

    /// <summary>Stores the slot; a pupil placed at once stands on it right away.</summary>
    public void ChangeNextPath(GameObject slot, bool setPosition)
    {
        nextPath = slot;
        if (setPosition)
            GameObject.WorldPosition = slot.WorldPosition;
    }

    public void Move(GameObject start, GameObject end)
    {
        position = MathF.Min(position + (Engine.Time.DeltaTime * 3f), 1f);
        var a = start.WorldPosition;
        var b = end.WorldPosition;
        GameObject.WorldPosition = a + ((b - a) * position);
    }

    public void Scaling(float start, float end)
    {
        position = MathF.Min(position + (Engine.Time.DeltaTime * (CharacterController.I?.MoveSpeed ?? 0.05f)), 1f);
        var s = start + ((end - start) * position);
        GameObject.LocalScale = new Vector2(s, s);
    }
}
