using Vokar.Engine;
using Vokar.Services;
using Vokar.Services.Database;
using static Quillmaren.Games.Vokar.RemoteDataManager;

namespace Quillmaren.Games.Vokar;

/// <summary>The live content of one alphabet: its letter records by letter, kept up to date by the database.</summary>
public sealed class AlphabetReference
{
    public string local;
    public Dictionary<string, LetterRecord> letterRecords = new(StringComparer.Ordinal);

    /// <summary>Listens to the alphabet's database path of the current services.</summary>
    public AlphabetReference(string local, string path)
        : this(local, path, ServiceHub.Current?.database)
    {
    }

    /// <summary>Listens to the alphabet's path of the given database (none: the alphabet stays empty).</summary>
    public AlphabetReference(string local, string path, IRealtimeDatabase? database)
    {
        this.local = local;
        if (database == null)
        {
            Log.Error($"AlphabetReference {local}: no content database is available.");
            return;
        }
        IDatabaseReference reference;
        try
        {
            reference = database.GetReference(path);
        }
        catch (ArgumentException e)
        {
            Log.Error($"AlphabetReference {local}: {e.Message}");
            return;
        }
        reference.ChildAdded += HandleChildAdded;
        reference.ChildChanged += HandleChildChanged;
    }

    /// <summary>Files a new record under its letter, unless that letter already has one.</summary>
    public void HandleChildAdded(object? sender, ChildChangedEventArgs args)
    {
        if (args.DatabaseError != null || args.Snapshot == null) return;
        var record = Parse(args.Snapshot);
        if (record == null) return;
        letterRecords.TryAdd(record.letter, record);
    }

    /// <summary>Stores a changed record under its letter, replacing what was there.</summary>
    public void HandleChildChanged(object? sender, ChildChangedEventArgs args)
    {
        if (args.DatabaseError != null || args.Snapshot == null) return;
        var record = Parse(args.Snapshot);
        if (record == null) return;
        letterRecords[record.letter] = record;
    }

    /// <summary>The record of a letter (a one-character string), or null.</summary>
    public LetterRecord? GetLetterRecord(string letter) =>
        letter != null && letterRecords.TryGetValue(letter, out var r) ? r : null;

    private LetterRecord? Parse(DataSnapshot snapshot)
    {
        if (!EngineJson.TryFromJson<LetterRecord>(snapshot.GetRawJsonValue(), out var record, out var error))
        {
            Log.Warning($"AlphabetReference {local}: letter record '{snapshot.Key}' could not be read ({error}); dropped.");
            return null;
        }
        if (string.IsNullOrEmpty(record!.letter))
        {
            Log.Warning($"AlphabetReference {local}: letter record '{snapshot.Key}' has no letter; dropped.");
            return null;
        }
        return record;
    }
}
