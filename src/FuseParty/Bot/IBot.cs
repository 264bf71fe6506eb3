namespace FuseParty.Bot;

/// <summary>A player made of code: it looks at the frame about to run and answers through the input layer.</summary>
internal interface IBot
{
    void BeforeFrame();

    /// <summary>True once it has played what it was asked to.</summary>
    bool Finished { get; }
}
