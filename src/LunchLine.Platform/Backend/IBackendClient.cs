using LunchLine.Backend;

namespace LunchLine.Platform.Backend;

/// <summary>
/// The game's way to the backend service. Synchronous calls block up to the time-out; asynchronous
/// calls return at once and their callbacks run only inside <see cref="Poll"/>, which the game calls
/// once per frame on its main thread. The client keeps the session (tokens) itself.
/// </summary>
public interface IBackendClient : IDisposable
{
    /// <summary>True after a successful <see cref="Initialize"/>.</summary>
    bool IsInitialized { get; }

    /// <summary>True while a session is held.</summary>
    bool IsSignedIn { get; }

    /// <summary>The signed-in player's key (owner_inDate of their rows), or null.</summary>
    string? UserInDate { get; }

    /// <summary>The signed-in player's nickname as last seen in user info or a nickname change, or null.</summary>
    string? UserNickName { get; }

    /// <summary>Checks the app proof with the service (synchronously).</summary>
    BackendResult Initialize();

    /// <summary>Runs the request and waits for its result; "408" after the time-out.</summary>
    BackendResult Call(BackendRequest request);

    /// <summary>Sends the request; <paramref name="callback"/> runs in a later <see cref="Poll"/>.</summary>
    void CallAsync(BackendRequest request, Action<BackendResult> callback);

    /// <summary>Delivers the callbacks of finished asynchronous calls, on the calling thread.</summary>
    void Poll();

    /// <summary>The send queue: calls run one after another on its own thread, callbacks in its own poll.</summary>
    SendQueue SendQueue { get; }

    /// <summary>The stored guest identity, or null.</summary>
    string? GetGuestId();

    /// <summary>Forgets the stored guest identity; the next guest login makes a new guest.</summary>
    void DeleteGuestInfo();
}
