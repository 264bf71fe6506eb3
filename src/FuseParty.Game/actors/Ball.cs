using FuseParty.Game.Assets;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Animation;
using FuseParty.Host.Physics;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Actors;

/// <summary>
/// The bomb: two fuses that count rendered frames, warning vibrations for the human, and the
/// explosion at its holder. What the bomb knows of the flights that carry it is in Ball.Flight.cs.
/// </summary>
public sealed partial class Ball : Component, IFrameTick, IContactHandler, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public const string TAG = "Ball";
    public const string CHARACTER_TAG = "Character";

    public bool isDone;
    public Animator? anim;
    private bool isExplode;
    public bool isVib;
    public int getIndex;
    public bool isAllow;
    public Character? c;
    public int shortTimer = 3;
    public float shortCounter = 30;
    public float longTimer;
    public float longCounter = 30;

    /// <summary>The stage builder that made this copy, and the play state; handed over as it is made.</summary>
    internal StageLoader? stageLoader;
    internal GameManager? gameManager;

    /// <summary>The fuse has run out; the bomb blows up at its next contact with a body during play.</summary>
    public bool IsArmed => isExplode;

    protected override void OnBeforeFirstTick()
    {
        // The fuses count frames; 30 a second makes a count of 31 ticks about a second.
        Scene.Clock.TargetFrameRate = 30;
        anim = SceneObject.GetComponent<Animator>();
        // A bomb made outside the stage builder finds its partners itself.
        stageLoader ??= Handed.Stage;
        gameManager ??= Handed.Game;
    }

    protected override void OnShown()
    {
        shortTimer = 3;
        ForgetAssists();
        ShowCount++;
    }

    protected override void OnHidden()
    {
        isExplode = false;
        LeaveFlight();
    }

    public int Order => GameFrameOrder.Bombs;

    public void Tick()
    {
        if (gameManager is { isGameplay: true })
        {
            Timer();
        }
    }

    private void Timer()
    {
        StepMoment();
        if (StandsStill())
        {
            return;
        }
        if (isDone)
        {
            if (shortTimer == 3 && longTimer > 5)
            {
                anim?.Play("Close");
            }
            if (shortCounter == 0)
            {
                shortCounter = 30;
                isVib = true;
                shortTimer -= 1;
            }
            else
            {
                shortCounter -= 1;
                if (shortTimer <= 0)
                {
                    isExplode = true;
                }
            }
        }
        else
        {
            // Every hold starts a fresh short fuse once the bomb has spent a tick unheld.
            shortTimer = 3;
            shortCounter = 30;
        }

        if (longCounter == 0)
        {
            longCounter = 30;
            isVib = true;
            longTimer -= 1;
            NoteSpent();
        }
        else
        {
            longCounter -= 1;
            if (longTimer <= 0 && isDone && !MomentHoldsOff())
            {
                isExplode = true;
            }
            if (longTimer == 5)
            {
                anim?.Play("Far");
            }
        }

        Warn();
    }

    private void Warn()
    {
        var l = longTimer;
        var s = shortTimer;
        var human = c is { isPlayer: true };
        if (l >= 3)
        {
            if (isVib && human)
            {
                if (s == 3)
                {
                    Warning(150);
                }
                else if (s == 2)
                {
                    Warning(200);
                }
                else if (s == 1)
                {
                    Warning(400);
                }
            }
        }
        else if (l > 2)
        {
            if (isAllow && human)
            {
                Warning(150);
            }
        }
        else if (l > 1)
        {
            if (isAllow && human)
            {
                Warning(300);
            }
        }
        else if (l > 0)
        {
            if (isAllow && isVib && human)
            {
                Warning(500);
            }
        }
    }

    /// <summary>A fuse warning: the vibration, and its caption for those who read it.</summary>
    private void Warning(int ms)
    {
        Vib(ms);
        Handed.Ui.uiCaptions?.Warned(c);
    }

    private void Vib(int ms)
    {
        // Whose warning it is: the holder c (for the explosion's, the blast's holder).
        Handed.Game.VibrateCon?.Vib(ms, c);
        isVib = false;
    }

    public void OnContactBegin(TriggerVolume other)
    {
        if (other.Tag != CHARACTER_TAG)
        {
            return;
        }
        var held = (stageLoader ?? Handed.Stage)?.holdusedPlayer;
        if (held is not null && getIndex < held.Count && held[getIndex] is { } previous)
        {
            previous.isCarrying = false;
        }
        var found = other.SceneObject.Parent?.GetComponentInParent<Character>();
        if (found is null)
        {
            return;
        }
        getIndex = found.currIndex;
        c = found;
    }

    public void OnContactContinue(TriggerVolume other)
    {
        var gm = gameManager ?? Handed.Game;
        if (other.Tag != CHARACTER_TAG || !isExplode || gm is not { isGameplay: true } || c is null)
        {
            return;
        }
        var shielded = false;
        var knockedOut = false;
        var holderIndex = c.currIndex;
        if (c.health == 2)
        {
            c.health = 1;
            c.anim?.Play("Idle");
            c.ShieldBool(false);
            shielded = true;
            ReleaseShieldedHolder(c);
        }
        else if (c.health == 1)
        {
            // The touching volume's grandparent is the contestant's root.
            other.SceneObject.Parent?.Parent?.SetActive(false);
            knockedOut = true;
        }
        else
        {
            return;
        }
        GoOff(holderIndex, shielded, knockedOut);
    }

    /// <summary>
    /// Two bombs can come to rest at one contestant: a pipe shot and a throw that reached it together.
    /// When one of them knocks that contestant out, the other would lie where no body can ever touch
    /// it and the round could never end, so it goes off in the same blast, knocking out nobody else.
    /// Only a bomb whose holder that was goes off so: one that merely overlapped the body, or flies
    /// past it, still has somewhere to go.
    /// </summary>
    public void OnContactEnd(TriggerVolume other)
    {
        if (other.Tag != CHARACTER_TAG || other.SceneObject.ActiveInHierarchy || !SceneObject.ActiveInHierarchy || InFlight)
        {
            return;
        }
        if (c is null || other.SceneObject.Parent?.GetComponentInParent<Character>() != c)
        {
            return;
        }
        // Only a holder knocked out in this round: a bomb that went off at it and came back as the next
        // round's bomb still remembers it, and must not go off for it once more at the pipe.
        if ((stageLoader ?? Handed.Stage) is { } round && !round.InRound(c))
        {
            return;
        }
        if (Handed.Game is { isGameplay: true })
        {
            GoOff(getIndex, false, false);
        }
    }

    /// <summary>
    /// Every way a bomb goes off in play comes here, so each explosion writes its trace line:
    /// <paramref name="holder"/> is the contestant it went off at, who was shielded or knocked out by it.
    /// </summary>
    internal void GoOff(int holder, bool shield, bool knockedOut)
    {
        TraceExplosion(holder, shield, knockedOut);
        Explode();
    }

    private static readonly System.Numerics.Vector3 CalmBlastScale = new(0.6f);

    public void Explode()
    {
        var resources = Handed.Resources;
        // With reduced motion the view stays still and the blast is smaller.
        var calm = Scene.Display.ReducedMotion;
        if (!calm)
        {
            resources.mainCamera?.Play("Shake");
        }
        Handed.Audio.PlaySound(SFX.EXPLODE);
        var p = Transform.Position;
        if (resources is not null)
        {
            var effect = resources.explosion[0] is { ActiveInHierarchy: true } ? resources.explosion[1] : resources.explosion[0];
            if (effect is not null)
            {
                effect.Transform.Position = p;
                effect.Transform.LocalScale = calm ? CalmBlastScale : System.Numerics.Vector3.One;
                effect.SetActive(true);
            }
            resources.UseCrater(new System.Numerics.Vector3(p.X, 0.1f, p.Z));
        }
        var stage = (stageLoader ?? Handed.Stage)!;
        stage.totalBomb -= 1;
        SceneObject.SetActive(false);
        // A request like any other: a count that ended unwarned must not warn when the bomb comes back.
        Vib(500);
        stage.Explode();
    }

    private void TraceExplosion(int holder, bool shield, bool knockedOut)
    {
        var trace = Handed.Game.Trace;
        if (trace is null)
        {
            return;
        }
        var line = trace.Begin("explode").Add("holder", holder).Add("bomb", BombSlot()).Add("shield", shield).Add("out", knockedOut);
        if (Handed.Party is { inMatch: true })
        {
            line.Add("player", PartyManager.SeatAt(Handed.Stage, holder));
        }
        line.End();
    }

    /// <summary>0 for the round's first bomb, 1 for the second (for traces).</summary>
    internal int BombSlot()
    {
        var stage = Handed.Stage;
        return stage is not null && stage.bomb.Count > stage.currBomb && ReferenceEquals(stage.bomb[stage.currBomb], SceneObject) ? 0 : 1;
    }
}
