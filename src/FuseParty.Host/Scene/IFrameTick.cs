namespace FuseParty.Host.Scene;

/// <summary>Called once per rendered frame while the component is shown.</summary>
public interface IFrameTick
{
    /// <summary>
    /// This tick's place in the frame: lower runs first, equal places in the order the components
    /// joined the scene. Read once, when the component joins; <see cref="FrameOrder"/> has the engine's places.
    /// </summary>
    int Order { get; }

    void Tick();
}
