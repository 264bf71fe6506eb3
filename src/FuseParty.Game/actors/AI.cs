using FuseParty.Game.Core;

namespace FuseParty.Game.Actors;

/// <summary>A computer thrower: holds the bomb for a random number of short steps, then throws it to a free contestant.</summary>
public sealed class AI : Thrower
{
    public float throwTimer;

    // The counter starts at 30, a second at the fuses' 30 frames a second, and reloads with 10, about
    // a third of a second: a computer's first hold after it was made is a long one, and every later
    // step is short, so a throw-back comes zero to three short steps after the catch. A catch does not
    // reload it, so a hold starts wherever the running step stands.
    private float throwCounter = 30;
    public float timer;

    public AI()
        : base(firingAngle: 45)
    {
    }

    public override int Order => GameFrameOrder.Computers;

    internal override bool LogsRetries => false;

    protected override void CountOut(GameManager? gm)
    {
        gm?.IncCurrScore();
        gm?.DecCurrAi();
    }

    /// <summary>The hold steps as a computer thrower is made: its first hold is a long one again.</summary>
    internal override void ForgetEarlierStages()
    {
        base.ForgetEarlierStages();
        throwCounter = 30;
        throwTimer = 0;
        timer = 0;
    }

    /// <summary>The hold steps a stage starts from, for its replay; the reverse of <see cref="ForgetEarlierStages"/>.</summary>
    internal void WriteCarried(BinaryWriter w)
    {
        w.Write(temp);
        w.Write(throwCounter);
        w.Write(throwTimer);
        w.Write(timer);
    }

    internal void ReadCarried(BinaryReader r)
    {
        temp = r.ReadInt32();
        throwCounter = r.ReadSingle();
        throwTimer = r.ReadSingle();
        timer = r.ReadSingle();
    }

    public void RandomTimer() => timer = Scene.Random.Range(0f, 4f);

    public void ResetThrowTimer() => throwTimer = 3;

    public override void Tick()
    {
        if (gameManager is not { isGameplay: true } || c is null)
        {
            return;
        }
        if (c.isCarrying && throwTimer <= timer && c.isDone)
        {
            if (b is { isDone: true })
            {
                Throw(b);
            }
        }
        else if (c.isCarrying && c.isDone && b is { isDone: true })
        {
            Timer();
        }
    }

    private void Timer()
    {
        if (throwCounter == 0)
        {
            throwTimer -= 1;
            throwCounter = 10;
        }
        else
        {
            throwCounter -= 1;
        }
    }

    /// <summary>The computer, unlike the human, never throws to a contestant whose hands are already marked.</summary>
    internal override bool IsValidCatcher(int candidate) => base.IsValidCatcher(candidate) && !stageLoader!.holdusedPlayer[candidate].isDone;

    protected override void PlayThrow()
    {
        PlayThrowSound();
        anim?.Play("Throw");
    }
}
