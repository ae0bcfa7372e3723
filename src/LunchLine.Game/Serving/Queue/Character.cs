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

    // The plate carried out, and the walk-out made once and run again by the same routine object each time.
    private GameObject? _carried;
    private WalkOutSteps? _walkOut;
    private Routine? _walkOutRoutine;

    protected override void OnCreate()
    {
        MainGame.OnStartCount += OnGameClockStarted;
        StartPatience();
        _walkOut = new WalkOutSteps(this);
        // Started before the pupil is first shown, the walk is done at once: what is left is the routine object
        // that every walk-out of this pupil runs in, made here rather than at its first hand-over.
        _walkOutRoutine = StartRoutine(_walkOut, null);
    }

    // Pupils who join while the clock runs lose patience too, as players expect of everyone at the counter.
    private void StartPatience()
    {
        if (MainGame.I is { timeCount: true })
            startCount = true;
    }

    /// <summary>Makes a pupil that walked out (or left a rebuilt queue) a newcomer again, as the template makes one.</summary>
    internal void Rejoin()
    {
        state = State.move;
        charType = CharacterType.none;
        angryTime = 0f;
        startCount = false;
        position = 0f;
        nextPath = null;
        _carried = null;
        figure?.Idle();
        StartPatience();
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

    /// <summary>Takes the plate from the counter and walks out; at the exit the pupil and its plate leave the screen.</summary>
    public void Exit(bool isOK)
    {
        var plate = PlateSlide.I?.ServePlate();
        _carried = plate;
        if (plate is not null && platePosition is not null)
        {
            plate.SetParent(platePosition);
            plate.WorldPosition = platePosition.WorldPosition;
        }
        if (isOK)
            figure?.ExitOKAnimation();
        else
            figure?.ExitFailAnimtion();
        var controller = CharacterController.I!;
        _walkOut!.Begin(controller.EndPath.WorldPosition, controller.ExitPoint.WorldPosition, controller.MoveSpeed);
        _walkOutRoutine = StartRoutine(_walkOut, _walkOutRoutine);
    }

    /// <summary>The end of the walk-out: the plate goes back to the counter's stack and the pupil waits to join again.</summary>
    private void Gone()
    {
        if (_carried is { } plate)
        {
            _carried = null;
            if (PlateSlide.I is { } slide)
                slide.Rest(plate);
            else
                plate.SetActive(false);
        }
        if (CharacterController.I is { } controller)
            controller.Rest(this);
        else
            GameObject.SetActive(false);
    }

    /// <summary>
    /// The walk from the counter to the exit: each frame t grows by the frame time times the speed and the pupil
    /// stands at from + (to - from) × min(t, 1); the first frame that begins with t ≥ 1 ends it.
    /// </summary>
    private sealed class WalkOutSteps(Character pupil) : IEnumerator
    {
        private Vector2 _from;
        private Vector2 _to;
        private float _speed;
        private float _t;

        public object? Current => null;

        public void Begin(Vector2 from, Vector2 to, float speed)
        {
            _from = from;
            _to = to;
            _speed = speed;
            _t = 0f;
        }

        public bool MoveNext()
        {
            if (_t >= 1f)
            {
                pupil.Gone();
                return false;
            }
            _t += pupil.Engine.Time.DeltaTime * _speed;
            pupil.GameObject.WorldPosition = _from + ((_to - _from) * MathF.Min(_t, 1f));
            return true;
        }

        public void Reset() => throw new NotSupportedException("Begin the walk again instead.");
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
