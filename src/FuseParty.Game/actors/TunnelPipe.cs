using FuseParty.Game.Assets;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.Actors;

/// <summary>
/// Hands out each round's bombs: the first to the first receiver, then, once it has landed, the second.
/// When the last lands, play starts unless the countdown, the tutorial or the pause screen is showing;
/// a pause during the hand-out holds it, and its resume leaves the start of play to the landing.
/// </summary>
public sealed class TunnelPipe : Component, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    private bool isMore;
    private Character? t;
    private StageLoader? stageLoader;
    public Transform? Target;
    public float firingAngle = 60;
    public float gravity = 9.8f;
    public Transform? Projectile;
    public Transform? myTransform;

    // Two, because the first shot's landing fires the second from inside its own last step.
    private TaskPool<ShotTask>? _shots;

    /// <summary>The shot under way is the round's second.</summary>
    public bool IsSecondShot => isMore;

    /// <summary>The round's bombs are on their way: from the round flow's call until the last one lands.</summary>
    public bool HandingOut { get; private set; }

    public void Init()
    {
        stageLoader = Handed.Stage;
        myTransform = Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;
        _shots ??= new TaskPool<ShotTask>(() => new ShotTask(this), 2);
    }

    public void TunnelPipeShoot()
    {
        var k = isMore ? 1 : 0;
        var s = stageLoader!;
        Projectile = s.bomb[s.currBomb - k].Transform;
        Target = s.usedPlayer[s.currHoldBomb[k]].Transform.GetChild(0).GetChild(0);
        t = Target.SceneObject.Parent?.GetComponentInParent<Character>();
        HandingOut = true;
        StartTask(SimulateProjectile());
    }

    public void CheckTarget()
    {
        HandingOut = false;
        if (t is { SceneObject.ActiveInHierarchy: true })
        {
            t.isDone = true;
            t.isCarrying = true;
        }
        var ui = Handed.Ui;
        // A flight that used up its time in the frame before a pause still lands under the pause
        // screen; play then waits for the resume, which starts it.
        if (ui.UITimer is not { ActiveInHierarchy: true } && ui.UITutorial is not { ActiveInHierarchy: true }
            && ui.UIPause is not { ActiveInHierarchy: true })
        {
            Handed.Game.GameplayStart();
        }
    }

    /// <summary>Stops a hand-out under way, so a stage left from the pause screen gets no late landing.</summary>
    public void CancelHandOut()
    {
        StopAllTasks();
        isMore = false;
        HandingOut = false;
        Projectile?.SceneObject.GetComponent<Ball>()?.SetPipeShot(false);
    }

    private IEnumerator<FrameWait> SimulateProjectile() => _shots!.Rent().Begin();

    /// <summary>
    /// The shot's arc has ended, or a throw took its bomb in the air (<paramref name="takenOver"/>).
    /// A bomb taken over is the throw's to deliver: the receiver gets nothing from this shot and the
    /// bomb is not marked held here, but the hand-out goes on as after a landing.
    /// </summary>
    private void Land(bool takenOver)
    {
        var s = stageLoader!;
        var shot = Projectile!.SceneObject.GetComponent<Ball>();
        shot?.SetPipeShot(false);
        if (takenOver)
        {
            t = null;
        }
        else
        {
            ThrowTrace.Arrive(Handed, t, Projectile);
        }
        if (s.totalBomb == 1 || isMore)
        {
            MarkHeld(s.bomb[s.currBomb].GetComponent<Ball>()!, shot, takenOver);
            isMore = false;
            CheckTarget();
            return;
        }
        // The first landing marks the second bomb held while it still waits at the pipe.
        MarkHeld(s.bomb[s.currBomb - 1].GetComponent<Ball>()!, shot, takenOver);
        if (t is { SceneObject.ActiveInHierarchy: true })
        {
            t.isDone = true;
            t.isCarrying = true;
        }
        isMore = true;
        TunnelPipeShoot();
    }

    private static void MarkHeld(Ball ball, Ball? shot, bool takenOver)
    {
        if (!takenOver || ball != shot)
        {
            ball.isDone = true;
        }
    }

    private sealed class ShotTask(TunnelPipe pipe) : ReusableTask
    {
        private readonly ThrowArc _arc = new();
        private Ball? _ball;
        private int _flight;

        protected override bool Step(ref int step, out FrameWait wait)
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    wait = FrameWait.ForSeconds(0.3f);
                    return true;
                case 1:
                    var k = pipe.isMore ? 1 : 0;
                    pipe.Handed.Resources.smoke[k]?.SetActive(true);
                    pipe.t?.anim?.Play("Catch");
                    _arc.Launch(pipe.Projectile!, pipe.myTransform!, pipe.Target!, pipe.firingAngle, pipe.gravity);
                    _ball = pipe.Projectile!.SceneObject.GetComponent<Ball>();
                    _ball?.SetPipeShot(true);
                    _flight = _ball?.FlightCount ?? 0;
                    step = 2;
                    break;
            }
            if (_ball is not null && _ball.FlightCount != _flight)
            {
                // While play runs during a hand-out (resumed from pause), a contestant whose catch zone the
                // bomb reached just before it landed may throw it on: the throw has it now, as a newer
                // throw has a bomb from an older one, and this shot must neither move it nor land it.
                wait = default;
                pipe.Land(takenOver: true);
                return false;
            }
            if (_arc.Flying)
            {
                _arc.Advance(pipe.Scene.Clock.ScaledDelta);
                wait = FrameWait.NextFrame;
                return true;
            }
            wait = default;
            pipe.Land(takenOver: false);
            return false;
        }
    }
}
