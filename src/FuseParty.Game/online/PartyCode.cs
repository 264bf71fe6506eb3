namespace FuseParty.Game.Online;

/// <summary>The six letters a machine must give to join a party.</summary>
public static class PartyCode
{
    public const int Length = 6;

    /// <summary>The letters of a party code: capitals without I and O, which read like 1 and 0.</summary>
    public const string Letters = "ABCDEFGHJKLMNPQRSTUVWXYZ";

    /// <summary>A fresh code, from the machine's own randomness: it must not follow from the game's seed.</summary>
    public static string New()
    {
        Span<char> code = stackalloc char[Length];
        for (var i = 0; i < Length; i++)
        {
            code[i] = Letters[System.Security.Cryptography.RandomNumberGenerator.GetInt32(Letters.Length)];
        }
        return new string(code);
    }

    /// <summary>Six letters, in either case: the form of every party code.</summary>
    public static bool IsCode(string code)
    {
        code = Normal(code);
        if (code.Length != Length)
        {
            return false;
        }
        foreach (var c in code)
        {
            if (c is < 'A' or > 'Z')
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A typed code in the form the party compares: trimmed, in capitals.</summary>
    public static string Normal(string code) => code.Trim().ToUpperInvariant();
}
