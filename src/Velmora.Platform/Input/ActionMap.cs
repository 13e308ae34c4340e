namespace Velmora.Platform;

/// <summary>One thing a player can do, with a key and a gamepad button that do it. Extra keys
/// (an arrow beside a letter) answer too but cannot be rebound; a fixed key (the back key) stays
/// whatever is rebound.</summary>
public sealed class InputAction
{
    public string Name { get; }
    /// <summary>Actions of different groups may share a binding (the pad's A confirms in the menus and
    /// closes the doors in a level); within a group, or with a group-less action, they may not.</summary>
    public string Group { get; }
    public KeyCode DefaultKey { get; }
    public KeyCode DefaultPad { get; }
    public KeyCode Key { get; internal set; }
    public KeyCode Pad { get; internal set; }
    public KeyCode[] ExtraKeys { get; }
    /// <summary>The key cannot be rebound (the pad button still can).</summary>
    public bool KeyFixed { get; }

    internal InputAction(string name, string group, KeyCode key, KeyCode pad, bool keyFixed, KeyCode[] extra)
    {
        Name = name;
        Group = group;
        DefaultKey = Key = key;
        DefaultPad = Pad = pad;
        KeyFixed = keyFixed;
        ExtraKeys = extra ?? Array.Empty<KeyCode>();
    }

    public bool Uses(KeyCode code)
    {
        if (code == KeyCode.None) return false;
        if (Key == code || Pad == code) return true;
        for (int i = 0; i < ExtraKeys.Length; i++)
            if (ExtraKeys[i] == code) return true;
        return false;
    }

    internal bool SharesGroupWith(InputAction other) => Group == null || other.Group == null || Group == other.Group;

    /// <summary>Held in this frame through any of its bindings.</summary>
    public bool Held(InputState s)
    {
        if (s.GetKey(Key) || s.GetKey(Pad)) return true;
        for (int i = 0; i < ExtraKeys.Length; i++)
            if (s.GetKey(ExtraKeys[i])) return true;
        return false;
    }

    /// <summary>One of its bindings went down in this frame.</summary>
    public bool Pressed(InputState s)
    {
        if (s.GetKeyDown(Key) || s.GetKeyDown(Pad)) return true;
        for (int i = 0; i < ExtraKeys.Length; i++)
            if (s.GetKeyDown(ExtraKeys[i])) return true;
        return false;
    }

    public override string ToString() => Name;
}

/// <summary>The outcome of a rebinding: done, or refused with the action that already uses the binding.</summary>
public readonly record struct RebindResult(bool Done, InputAction TakenBy, string Refusal);

/// <summary>
/// Every action of the game with its key and gamepad bindings, read by whatever acts on input
/// (the HUD's keys, the menus, the cameras). Rebinding refuses a binding another action of the same
/// group already uses. Bindings are kept in the store under the keys the owner names, as key names;
/// a value that names no key of the right kind, or one already taken, falls back to the default with
/// one warning.
/// </summary>
public sealed class ActionMap
{
    private readonly List<InputAction> _actions = new();
    public IReadOnlyList<InputAction> Actions => _actions;
    /// <summary>Where the bindings live in the store: the prefix of their keys.</summary>
    public string StorePrefix = "Bindings.";

    public InputAction Add(string name, string group, KeyCode key, KeyCode pad, bool keyFixed = false, params KeyCode[] extraKeys)
    {
        if (Find(name) != null) throw new ArgumentException($"Action '{name}' is already in the map.", nameof(name));
        var a = new InputAction(name, group, key, pad, keyFixed, extraKeys);
        _actions.Add(a);
        return a;
    }

    public InputAction Find(string name)
    {
        for (int i = 0; i < _actions.Count; i++)
            if (_actions[i].Name == name) return _actions[i];
        return null;
    }

    public static bool IsPadButton(KeyCode code) => code >= KeyCode.PadA && code <= KeyCode.PadRightStick;

    /// <summary>The action (other than <paramref name="except"/>) whose bindings would clash with giving it <paramref name="code"/>.</summary>
    public InputAction UsedBy(KeyCode code, InputAction except)
    {
        for (int i = 0; i < _actions.Count; i++)
        {
            var a = _actions[i];
            if (a == except || !a.Uses(code)) continue;
            if (except == null || a.SharesGroupWith(except)) return a;
        }
        return null;
    }

    /// <summary>Binds a key, or a gamepad button, to the action (the slot follows the kind of <paramref name="code"/>).</summary>
    public RebindResult Rebind(InputAction action, KeyCode code)
    {
        if (code <= KeyCode.None || code >= KeyCode.Count || code is KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2)
            return new RebindResult(false, null, "That cannot be bound.");
        bool pad = IsPadButton(code);
        if (!pad && action.KeyFixed) return new RebindResult(false, null, $"The key of {action.Name} cannot be changed.");
        if ((pad ? action.Pad : action.Key) == code) return new RebindResult(true, null, null);
        var other = UsedBy(code, action);
        if (other != null) return new RebindResult(false, other, $"{code} is already used by {other.Name}.");
        if (pad) action.Pad = code;
        else action.Key = code;
        return new RebindResult(true, null, null);
    }

    public void ResetToDefaults()
    {
        foreach (var a in _actions)
        {
            a.Key = a.DefaultKey;
            a.Pad = a.DefaultPad;
        }
    }

    public string KeyStoreKey(InputAction a) => StorePrefix + a.Name + ".Key";
    public string PadStoreKey(InputAction a) => StorePrefix + a.Name + ".Pad";

    /// <summary>Writes the bindings; one still at its default and never stored adds no key.</summary>
    public void Save(IPersistentStore store)
    {
        foreach (var a in _actions)
        {
            Write(store, KeyStoreKey(a), a.Key, a.DefaultKey);
            Write(store, PadStoreKey(a), a.Pad, a.DefaultPad);
        }
        store.Save();
    }

    private static void Write(IPersistentStore store, string key, KeyCode value, KeyCode fallback)
    {
        if (value == fallback && !store.HasKey(key)) return;
        store.SetString(key, value.ToString());
    }

    /// <summary>Reads the stored bindings over the defaults. A value that names no key of its kind,
    /// or that another action already holds, is dropped for the default with one warning.</summary>
    public void Load(IPersistentStore store, Log log)
    {
        ResetToDefaults();
        foreach (var a in _actions)
        {
            Read(store, log, a, KeyStoreKey(a), pad: false);
            Read(store, log, a, PadStoreKey(a), pad: true);
        }
    }

    private void Read(IPersistentStore store, Log log, InputAction a, string key, bool pad)
    {
        if (!store.HasKey(key)) return;
        string text = store.GetString(key, null);
        if (text != null && Enum.TryParse<KeyCode>(text, ignoreCase: false, out var code) && Enum.IsDefined(code)
            && IsPadButton(code) == pad && Rebind(a, code).Done)
            return;
        log?.Warning($"The stored binding {key} = '{text}' is not usable; {a.Name} keeps {(pad ? a.Pad : a.Key)}.");
    }
}
