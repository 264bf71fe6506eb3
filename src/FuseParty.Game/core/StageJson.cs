/*
 * Carries one stage's set-up, from the table or a party draw, into StageLoader's build.
 */
namespace FuseParty.Game.Core;

#pragma warning disable IDE1006 // member names are the stage table's

/// <summary>One row of the stage table.</summary>
public sealed class StageJson
{
    public int stage;
    /// <summary>
    /// Counts from 1: kind 2 uses pooled bombs 2 and 3.
    /// </summary>
    public int typeBomb;
    public int totalPlayer;
    public int totalAI;
    public int typeArena;
    public int[] star = new int[3];
}
