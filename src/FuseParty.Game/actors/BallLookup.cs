using FuseParty.Host.Physics;

namespace FuseParty.Game.Actors;

/// <summary>
/// The bomb on the object of the volume a catch zone last touched. A zone keeps touching the same few
/// volumes (its own body, a held bomb) tick after tick, and an object's components never change once
/// built, so the answer for the last volume is reused instead of searched again on every contact.
/// </summary>
public struct BallLookup
{
    private TriggerVolume? _volume;
    private Ball? _ball;

    public Ball? Of(TriggerVolume volume)
    {
        if (!ReferenceEquals(volume, _volume))
        {
            _ball = volume.SceneObject.GetComponent<Ball>();
            _volume = volume;
        }
        return _ball;
    }
}
