namespace Vokar.Services.Database;

/// <summary>An error the database reports instead of data.</summary>
public sealed class DatabaseError(int code, string message)
{
    public int Code { get; } = code;
    public string Message { get; } = message;
    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>One child of a database location: its key and its raw JSON.</summary>
public sealed class DataSnapshot(string key, string rawJson)
{
    public string Key { get; } = key;

    /// <summary>The child's JSON text exactly as stored.</summary>
    public string GetRawJsonValue() => rawJson;
}

/// <summary>A child-added or child-changed notification: an error, or the child's snapshot.</summary>
public sealed class ChildChangedEventArgs : EventArgs
{
    public ChildChangedEventArgs(DataSnapshot snapshot) => Snapshot = snapshot;
    public ChildChangedEventArgs(DatabaseError error) => DatabaseError = error;

    public DatabaseError? DatabaseError { get; }
    public DataSnapshot? Snapshot { get; }
}

/// <summary>The realtime JSON database: references to paths whose children can be listened to.</summary>
public interface IRealtimeDatabase
{
    /// <summary>The location at a slash-separated path of the database.</summary>
    IDatabaseReference GetReference(string path);
}

/// <summary>
/// A database location. Attaching to <see cref="ChildAdded"/> delivers every existing child once, then each
/// new one; <see cref="ChildChanged"/> reports children whose JSON changed. Events arrive on the main thread.
/// </summary>
public interface IDatabaseReference
{
    string Path { get; }
    event EventHandler<ChildChangedEventArgs> ChildAdded;
    event EventHandler<ChildChangedEventArgs> ChildChanged;
}
