using System.Reflection;

namespace Ironyard.Game.Platform;

/// <summary>How a saved value's type is read from and written to its key, and which cached value
/// means "not read yet".</summary>
public sealed class SavedEncoding<T>
{
    private readonly Func<SavedKey, T> read;
    private readonly Action<SavedKey, T> write;
    private readonly Func<T, T>? keep;

    /// <param name="keep">Turns a value the type cannot hold sensibly into the one kept (cache and
    /// store alike) before it is written; none keeps every value as set.</param>
    public SavedEncoding(T notLoaded, Func<SavedKey, T> read, Action<SavedKey, T> write, Func<T, T>? keep = null)
    {
        NotLoaded = notLoaded;
        this.read = read;
        this.write = write;
        this.keep = keep;
    }

    /// <summary>The value that is cached and written for a set of <paramref name="value"/>.</summary>
    public T Kept(T value) => keep == null ? value : keep(value);

    /// <summary>The cache's mark for "not read yet". A value that equals it is simply read again on
    /// the next access (a balance of 0 is looked up each time, and is still 0).</summary>
    public T NotLoaded { get; }

    public T Read(SavedKey key) => read(key);

    public void Write(SavedKey key, T value) => write(key, value);
}

/// <summary>The encodings the game's saved values use; every one writes through the key's own
/// reader and writer, so the stored format is the key table's.</summary>
public static class SavedEncoding
{
    /// <summary>An unsigned 64-bit amount as decimal text; 0 marks "not read yet".</summary>
    public static readonly SavedEncoding<ulong> Money = new(0UL, k => k.ReadMoney(), (k, v) => k.WriteMoney(v));

    /// <summary>A 32-bit integer; a negative cache marks "not read yet".</summary>
    public static readonly SavedEncoding<int> Int = new(-1, k => k.ReadInt(), (k, v) => k.WriteInt(v));

    /// <summary>A 32-bit integer whose "not read yet" mark is 0 (values that are never 0 once read).</summary>
    public static readonly SavedEncoding<int> IntMarkedByZero = new(0, k => k.ReadInt(), (k, v) => k.WriteInt(v));

    /// <summary>A 32-bit integer passed through <paramref name="check"/> when read (a stored value the
    /// game cannot use becomes one it can); a negative cache marks "not read yet".</summary>
    public static SavedEncoding<int> CheckedInt(Func<int, int> check) => new(-1, k => check(k.ReadInt()), (k, v) => k.WriteInt(v));

    /// <summary>A 32-bit float passed through <paramref name="check"/> when read; a negative cache marks "not read yet".</summary>
    public static SavedEncoding<float> Float(Func<float, float> check) => new(-1f, k => check(k.ReadFloat()), (k, v) => k.WriteFloat(v));
}

/// <summary>
/// One saved value of the game: a static property's cache in front of its key in the preference
/// store. Reading loads the key once (with the key table's default) and keeps it; setting writes the
/// cache and the store at once. A fresh store (or a test) forgets the cache through
/// <see cref="GameStatics.Reset"/>; a scene switch never does.
/// </summary>
public class SavedValue<T> where T : IEquatable<T>
{
    private readonly SavedEncoding<T> encoding;
    private T cache;

    public SavedValue(SavedKey key, SavedEncoding<T> encoding)
    {
        Key = key;
        this.encoding = encoding;
        cache = encoding.NotLoaded;
        GameStatics.Register(Reset);
    }

    public SavedKey Key { get; }

    /// <summary>The saved value, read from the store when the cache holds its not-loaded mark.</summary>
    public T Value
    {
        get
        {
            if (cache.Equals(encoding.NotLoaded)) cache = encoding.Read(Key);
            return cache;
        }
        set
        {
            Write(value);
            RaiseChanged();
        }
    }

    /// <summary>Writes the cache and the store without telling anyone, for a setter that has more to
    /// write before its listeners may look (it calls <see cref="RaiseChanged"/> itself).</summary>
    public void Write(T value)
    {
        cache = encoding.Kept(value);
        encoding.Write(Key, cache);
    }

    /// <summary>Tells the listeners, if the value has any.</summary>
    public virtual void RaiseChanged() { }

    protected virtual void Reset() => cache = encoding.NotLoaded;
}

/// <summary>Whether the loading scene empties a saved value's change event at every scene switch.</summary>
public enum SceneSwitch
{
    /// <summary>Its listeners remove themselves when destroyed; a scene switch leaves them.</summary>
    KeepsListeners,
    /// <summary>Its listeners belong to the scene being left: the loading scene drops them all.</summary>
    ClearsListeners,
}

/// <summary>
/// A saved value with a static change event of the owner's own delegate type, raised after every set
/// (inside the setter, in the order the handlers were added). The owner exposes the event as a static
/// property over <see cref="Listeners"/>, so handlers are added and removed with += and -=.
/// </summary>
public sealed class SavedValue<T, TEvent> : SavedValue<T> where T : IEquatable<T> where TEvent : Delegate
{
    // Calls a parameterless handler list of TEvent's type without boxing it into another delegate type.
    private static readonly Action<TEvent> Invoke = MakeInvoker();

    public SavedValue(SavedKey key, SavedEncoding<T> encoding, SceneSwitch sceneSwitch) : base(key, encoding)
    {
        SceneSwitch = sceneSwitch;
        if (sceneSwitch == SceneSwitch.ClearsListeners) BoardEvents.Register(() => Listeners = null);
    }

    public SceneSwitch SceneSwitch { get; }

    /// <summary>The handlers of the change event.</summary>
    public TEvent? Listeners { get; set; }

    public override void RaiseChanged()
    {
        var listeners = Listeners;
        if (listeners != null) Invoke(listeners);
    }

    protected override void Reset()
    {
        base.Reset();
        Listeners = null;
    }

    private static Action<TEvent> MakeInvoker()
    {
        MethodInfo invoke = typeof(TEvent).GetMethod("Invoke")!;
        if (invoke.ReturnType != typeof(void) || invoke.GetParameters().Length != 0)
            throw new InvalidOperationException($"{typeof(TEvent)} is not a parameterless change event");
        return (Action<TEvent>)Delegate.CreateDelegate(typeof(Action<TEvent>), invoke);
    }
}
