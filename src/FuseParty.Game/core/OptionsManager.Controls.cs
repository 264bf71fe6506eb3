using System.Globalization;
using FuseParty.Host.Input;

namespace FuseParty.Game.Core;

/// <summary>
/// The keys of their own: single play's throw key, the four party keys and each pad's party button.
/// Only a choice that differs from the default is written, so a file from before keeps meaning the defaults.
/// </summary>
public sealed partial class OptionsManager
{
    public const string THROW_KEY = "throwKey";
    public const string PARTY_KEY = "partyKey";
    public const string PAD_BUTTON = "padButton";

    public InputKey throwKey = ControlKeys.DEFAULT_THROW_KEY;
    public readonly InputKey[] partyKeys = (InputKey[])PartyManager.PartyKeys.Clone();
    public readonly GamepadButtons[] padButtons = DefaultPadButtons();

    /// <summary>Why <paramref name="key"/> cannot be party key <paramref name="slot"/>, or null when it can.</summary>
    public string? PartyKeyRefusal(int slot, InputKey key)
    {
        if (ControlKeys.GameUse(key) is { } use)
        {
            return ControlKeys.KeyName(key) + " is the game's own key:\nit " + use;
        }
        var other = Array.IndexOf(partyKeys, key);
        return other >= 0 && other != slot
            ? ControlKeys.KeyName(key) + " is party key " + (other + 1).ToString(CultureInfo.InvariantCulture) + " already"
            : null;
    }

    /// <summary>Why <paramref name="key"/> cannot be single play's throw key, or null when it can.</summary>
    public static string? ThrowKeyRefusal(InputKey key) =>
        ControlKeys.ThrowKeyAllowed(key) ? null : ControlKeys.KeyName(key) + " is the game's own key:\nit " + ControlKeys.GameUse(key);

    /// <summary>Why <paramref name="button"/> cannot be a pad's party button, or null when it can.</summary>
    public static string? PadButtonRefusal(GamepadButtons button) =>
        ControlKeys.GameUse(button) is { } use ? ControlKeys.PadButtonName(button) + " is the game's own button:\nit " + use : null;

    /// <summary>Takes a throw key; one the game needs itself is refused and false returned.</summary>
    public bool SetThrowKey(InputKey key)
    {
        if (ThrowKeyRefusal(key) is not null)
        {
            return false;
        }
        throwKey = key;
        Keep(THROW_KEY, key == ControlKeys.DEFAULT_THROW_KEY ? null : key.ToString());
        return true;
    }

    /// <summary>Takes a party key for a slot; one the game or another slot uses is refused and false returned.</summary>
    public bool SetPartyKey(int slot, InputKey key)
    {
        if (PartyKeyRefusal(slot, key) is not null)
        {
            return false;
        }
        partyKeys[slot] = key;
        Keep(PartyKeyName(slot), key == PartyManager.PartyKeys[slot] ? null : key.ToString());
        return true;
    }

    /// <summary>Takes a pad's party button; one the game needs itself is refused and false returned.</summary>
    public bool SetPadButton(int pad, GamepadButtons button)
    {
        if (PadButtonRefusal(button) is not null)
        {
            return false;
        }
        padButtons[pad] = button;
        Keep(PadButtonName(pad), button == ControlKeys.DEFAULT_PAD_BUTTON ? null : button.ToString());
        return true;
    }

    /// <summary>Every key and pad button back to the game's own choice, and none of them kept in the file.</summary>
    public void ResetControls()
    {
        using var batch = Store.Batch();
        throwKey = ControlKeys.DEFAULT_THROW_KEY;
        Keep(THROW_KEY, null);
        for (var i = 0; i < partyKeys.Length; i++)
        {
            partyKeys[i] = PartyManager.PartyKeys[i];
            Keep(PartyKeyName(i), null);
        }
        for (var i = 0; i < padButtons.Length; i++)
        {
            padButtons[i] = ControlKeys.DEFAULT_PAD_BUTTON;
            Keep(PadButtonName(i), null);
        }
    }

    private void LoadControls()
    {
        throwKey = ReadKey(THROW_KEY, ControlKeys.DEFAULT_THROW_KEY, static key => ThrowKeyRefusal(key) is null);
        for (var i = 0; i < partyKeys.Length; i++)
        {
            partyKeys[i] = ReadKey(PartyKeyName(i), PartyManager.PartyKeys[i], static key => ControlKeys.GameUse(key) is null);
        }
        for (var i = 0; i < partyKeys.Length; i++)
        {
            if (Array.IndexOf(partyKeys, partyKeys[i]) != i)
            {
                // Two slots on one key would seat one press twice: the whole set goes back, as no one slot is the wrong one.
                Scene.Log.Warning($"Options: party key {ControlKeys.KeyName(partyKeys[i])} is stored for two seats; using the default party keys.");
                PartyManager.PartyKeys.CopyTo(partyKeys, 0);
                break;
            }
        }
        for (var i = 0; i < padButtons.Length; i++)
        {
            padButtons[i] = ReadPadButton(PadButtonName(i));
        }
    }

    private InputKey ReadKey(string name, InputKey fallback, Func<InputKey, bool> allowed)
    {
        var text = Store.GetString(name, "");
        if (text.Length == 0)
        {
            return fallback;
        }
        if (ControlKeys.TryParseKey(text, out var key) && allowed(key))
        {
            return key;
        }
        Scene.Log.Warning($"Options: {name} \"{text}\" is no key a player may choose; using {ControlKeys.KeyName(fallback)}.");
        return fallback;
    }

    private GamepadButtons ReadPadButton(string name)
    {
        var text = Store.GetString(name, "");
        if (text.Length == 0)
        {
            return ControlKeys.DEFAULT_PAD_BUTTON;
        }
        if (ControlKeys.TryParsePadButton(text, out var button) && PadButtonRefusal(button) is null)
        {
            return button;
        }
        Scene.Log.Warning($"Options: {name} \"{text}\" is no pad button a player may choose; using {ControlKeys.PadButtonName(ControlKeys.DEFAULT_PAD_BUTTON)}.");
        return ControlKeys.DEFAULT_PAD_BUTTON;
    }

    private void Keep(string name, string? value)
    {
        if (value is null)
        {
            Store.DeleteKey(name);
            return;
        }
        Store.SetString(name, value);
    }

    private static string PartyKeyName(int slot) => PARTY_KEY + (slot + 1).ToString(CultureInfo.InvariantCulture);

    private static string PadButtonName(int pad) => PAD_BUTTON + (pad + 1).ToString(CultureInfo.InvariantCulture);

    private static GamepadButtons[] DefaultPadButtons()
    {
        var buttons = new GamepadButtons[InputState.MaxGamepads];
        Array.Fill(buttons, ControlKeys.DEFAULT_PAD_BUTTON);
        return buttons;
    }
}
