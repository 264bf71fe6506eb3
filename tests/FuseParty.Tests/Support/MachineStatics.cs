using System.Reflection;
using FuseParty.Game.Core;
using FuseParty.Host.Scene;

namespace FuseParty.Tests.Support;

/// <summary>
/// The game reaches its single services through its doors (the game's Instance doors and
/// <see cref="Scene.Main"/>, kept per flow of work) and a few static fields, as on one machine it may.
/// Several simulated machines played in one test's flow each keep their own values: before a machine
/// steps, its values are put back; after, they are kept again.
/// </summary>
internal sealed class MachineStatics
{
    private static readonly FieldInfo[] Fields = FindFields();
    private readonly object?[] _values = new object?[Fields.Length];
    private DoorSet? _doors;

    public void Save()
    {
        for (var i = 0; i < Fields.Length; i++)
        {
            _values[i] = Fields[i].GetValue(null);
        }
        _doors = DoorSet.Open().Copy();
    }

    public void Restore()
    {
        for (var i = 0; i < Fields.Length; i++)
        {
            Fields[i].SetValue(null, _values[i]);
        }
        if (_doors is not null)
        {
            DoorSet.Open().Restore(_doors);
        }
    }

    private static FieldInfo[] FindFields()
    {
        var found = new List<FieldInfo>();
        var seen = new HashSet<Type>();
        foreach (var type in typeof(PartyManager).Assembly.GetTypes())
        {
            for (var t = type; t is not null && t.Assembly == type.Assembly; t = t.BaseType)
            {
                if (t.ContainsGenericParameters || !seen.Add(t))
                {
                    continue;
                }
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.IsLiteral && !f.IsInitOnly)
                    {
                        found.Add(f);
                    }
                }
            }
        }
        return found.ToArray();
    }
}
