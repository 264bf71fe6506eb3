using System.Reflection;
using FuseParty.Game.Core;
using FuseParty.Host.Scene;

namespace FuseParty.Tests.Online;

/// <summary>
/// The game reaches its single services through static fields, as on one machine it may. Several
/// simulated machines in one test process each keep their own set: before a machine steps, its
/// values are put back; after, they are kept again.
/// </summary>
internal sealed class MachineStatics
{
    private static readonly FieldInfo[] Fields = FindFields();
    private static readonly MethodInfo SetMain = typeof(Scene).GetProperty(nameof(Scene.Main))!.GetSetMethod(nonPublic: true)!;

    private readonly object?[] _values = new object?[Fields.Length];
    private Scene? _main;

    public void Save()
    {
        for (var i = 0; i < Fields.Length; i++)
        {
            _values[i] = Fields[i].GetValue(null);
        }
        _main = Scene.Main;
    }

    public void Restore()
    {
        for (var i = 0; i < Fields.Length; i++)
        {
            Fields[i].SetValue(null, _values[i]);
        }
        SetMain.Invoke(null, [_main]);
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
