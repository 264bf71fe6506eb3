/*
 * Fills fixed arrays of hidden effect copies and the two pointer materials at start-up, so play
 * only has to show and hide them. PreLoad runs its loads strictly one after another, because each
 * hands its copy over through the single field _loaded. UseCrater and ResetCrater then work on the
 * crater array, using the active state as the only record of what is free.
 */
using System.Numerics;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.Assets;

/// <summary>The pre-made effects: made once at start-up as hidden copies, then only shown and hidden.</summary>
public sealed partial class ResourcesManager
{
    public const string PART_UI = "Particles/";
    public const string PATH_MAT = "Materials/";

    /// <summary>
    /// TunnelPipe picks the index: 0 for a round's first shot, 1 for its second.
    /// </summary>
    public SceneObject?[] smoke = new SceneObject?[2];
    public SceneObject?[] explosion = new SceneObject?[2];
    public SceneObject?[] crater = new SceneObject?[14];
    public SceneObject? confetti;
    /// <summary>
    /// Slot 0 is the resting look and slot 1 the lit one, for a Player without a party seat.
    /// </summary>
    public Material?[] pointerMaterial = new Material?[2];

    private SceneObject? _loaded;

    public IEnumerator<FrameWait> PreLoad()
    {
        for (var i = 0; i < smoke.Length; i++)
        {
            yield return StartTask(PreLoader.Load(PART_UI + "Tunnel_smoke", Store, Handed));
            smoke[i] = Hidden(_loaded);
        }
        for (var i = 0; i < explosion.Length; i++)
        {
            yield return StartTask(PreLoader.Load(PART_UI + "BigExplosion", Store, Handed));
            explosion[i] = Hidden(_loaded);
        }
        // Runs 0 to 13, which must match the array's length of 14.
        for (var i = 0; i <= 13; i++)
        {
            yield return StartTask(PreLoader.Load(PART_UI + "Crater", Store, Handed));
            crater[i] = Hidden(_loaded);
        }
        yield return StartTask(PreLoader.Load(PART_UI + "Confetti", Store, Handed));
        confetti = Hidden(_loaded);

        pointerMaterial[0] = Scene.Assets.LoadMaterial(PATH_MAT + "Pointer1");
        pointerMaterial[1] = Scene.Assets.LoadMaterial(PATH_MAT + "Pointer2");
        yield return FrameWait.NextPhysicsTick;
    }

    /// <summary>Shows the first hidden crater at <paramref name="pos"/>; with all fourteen showing, nothing.</summary>
    public void UseCrater(Vector3 pos)
    {
        // With craters 0 to 2 showing, the next goes to index 3; empty slots are passed over.
        for (var i = 0; i < crater.Length; i++)
        {
            var c = crater[i];
            if (c is not null && !c.ActiveInHierarchy)
            {
                c.SetActive(true);
                c.Transform.Position = pos;
                return;
            }
        }
    }

    public void ResetCrater()
    {
        for (var i = 0; i < crater.Length; i++)
        {
            crater[i]?.SetActive(false);
        }
    }

    /// <summary>
    /// A failed load passes null, which overwrites the previous copy, so no slot receives the
    /// effect loaded before it.
    /// </summary>
    private void Store(SceneObject? loaded) => _loaded = loaded;

    private static SceneObject? Hidden(SceneObject? copy)
    {
        // A missing effect template leaves its slot empty; the users of the pool skip empty slots.
        copy?.SetActive(false);
        return copy;
    }
}
