using FuseParty.Host.Animation;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Actors;

/// <summary>What the rounds need to know about a contestant.</summary>
public sealed class Character : Component
{
    public bool isCarrying;
    public int currIndex;
    public bool isDone;
    public bool isPlayer;
    public int health = 1;
    public SceneObject? dust;
    public SceneObject? particleShield;
    public Animator? anim;

    public void ShieldBool(bool a) => particleShield?.SetActive(a);

    // The contestant is made as its stage is built; its landing puff first shows during play.
    protected override void OnCreated() => dust?.GetComponent<ParticleFalse>()?.Prepare();

    protected override void OnBeforeFirstTick() => anim = SceneObject.GetComponent<Animator>();

    /// <summary>The contestant came into the stage with the extra life's shield (the result card says when it was spent).</summary>
    public bool shieldedAtShow;

    /// <summary>The round's marks and the shield as the contestant is made; whether it is a human's stays.</summary>
    internal void ForgetEarlierStages()
    {
        isCarrying = false;
        isDone = false;
        currIndex = 0;
        health = 1;
        shieldedAtShow = false;
    }

    protected override void OnShown()
    {
        shieldedAtShow = health == 2;
        ShieldBool(shieldedAtShow);
    }
}
