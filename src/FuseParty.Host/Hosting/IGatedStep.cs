namespace FuseParty.Host.Hosting;

/// <summary>The frame a host's loop runs once the scene's gate lets it: a bot's look first, then the step.</summary>
public interface IGatedStep
{
    /// <summary>False ends the turn before the gate is asked again: the game quit, or the last frame asked for has run.</summary>
    bool WantsFrame { get; }

    /// <summary>Runs one game frame.</summary>
    void StepFrame();
}
