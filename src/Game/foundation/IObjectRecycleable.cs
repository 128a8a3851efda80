namespace Base;

/// <summary>A plain object that a pool resets through two hooks instead of constructing it again.</summary>
public interface IObjectRecycleable
{
    /// <summary>Runs each time the pool hands the object out.</summary>
    void ctor();

    /// <summary>Runs each time the object is handed back.</summary>
    void dtor();

    /// <summary>Whether the object is currently handed out; only such objects are taken back.</summary>
    bool HasAlloced { get; set; }

    /// <summary>The pool keeps the object only while at most this many others are waiting.</summary>
    int MaxPoolNum { get; }
}
