/*
 * Turns room callbacks into short text lines, so a test can compare a whole sequence of them with
 * a string array. Each callback formats its arguments and goes through Write, which appends the
 * line and notes the managed thread it ran on. Tests poll lines or Has while they step frames,
 * then call Take to read and empty the log. Take leaves the thread ids alone, so a test can check
 * at its end where all callbacks ran.
 */
using Vokar.Services.Rooms;

namespace Vokar.Services.Tests.Rooms;

/// <summary>Writes every room callback down as a short line, and the thread it came on.</summary>
public class RoomCallbackLog : IRoomCallbacks
{
    public List<string> lines { get; } = new();
    public HashSet<int> threads { get; } = new();

    public bool Has(string line) => lines.Contains(line);

    /// <summary>The lines written since the last call.</summary>
    public List<string> Take()
    {
        // The copy must come before the clear: lines is the one live list, and returning it would
        // hand back an empty list.
        var all = lines.ToList();
        lines.Clear();
        return all;
    }

    private void Write(string line)
    {
        lines.Add(line);
        threads.Add(Environment.CurrentManagedThreadId);
    }

    /// <summary>
    /// Arrays are shown recursively, so an array of 2, true and "Fox" reads [2,true,Fox]; booleans
    /// are written in lower case because ToString would give True.
    /// </summary>
    public static string Show(object? value) => value switch
    {
        null => "null",
        object?[] array => "[" + string.Join(",", array.Select(Show)) + "]",
        bool b => b ? "true" : "false",
        _ => value.ToString()!,
    };

    public void OnConnectedToMaster() => Write("connected");
    /// <summary>
    /// The cause is left out, so the expected line is the same whatever text a service gives.
    /// </summary>
    public void OnDisconnected(string cause) => Write("disconnected");
    public void OnCreatedRoom() => Write("created");
    public void OnCreateRoomFailed(short returnCode, string message) => Write($"create failed {returnCode}");
    public void OnJoinedRoom() => Write("joined");
    public void OnJoinRoomFailed(short returnCode, string message) => Write($"join failed {returnCode}");
    public void OnJoinRandomFailed(short returnCode, string message) => Write($"join random failed {returnCode}");
    public void OnLeftRoom() => Write("left room");
    public void OnPlayerEnteredRoom(RoomPlayer newPlayer) => Write($"entered #{newPlayer.actorNumber} {newPlayer.nickName}");
    public void OnPlayerLeftRoom(RoomPlayer otherPlayer) => Write($"player left #{otherPlayer.actorNumber}");
    public void OnMasterClientSwitched(RoomPlayer newMaster) => Write($"master #{newMaster.actorNumber}");

    public void OnPlayerPropertiesUpdate(RoomPlayer target, IReadOnlyDictionary<string, object?> changed) =>
        Write($"props #{target.actorNumber} " + string.Join(",", changed.Select(kv => kv.Key + "=" + Show(kv.Value))));

    public void OnEvent(RoomEvent e) => Write($"event {e.code} {Show(e.content)} from #{e.sender}");
}
