namespace Kivora.Engine.UI;

/// <summary>
/// What Escape does when no text field or input method takes it: the handler of the most recently registered
/// owner that is active and enabled runs first (a popup that registers when it opens is on top of the page
/// beneath); a handler returns false to pass Escape on to the next one. Per scene; owners that are destroyed drop out.
/// </summary>
public static class BackHandlers
{
    /// <summary>Registers (or moves to the top) <paramref name="owner"/>'s handler.</summary>
    public static void Register(Behaviour owner, Func<bool> handler)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(handler);
        var list = SceneManager.ActiveScene.Events.BackHandlers;
        list.RemoveAll(e => ReferenceEquals(e.Owner, owner));
        list.Add((owner, handler));
    }

    public static void Unregister(Behaviour owner) =>
        SceneManager.ActiveScene.Events.BackHandlers.RemoveAll(e => ReferenceEquals(e.Owner, owner));

    /// <summary>Runs the handlers from the top as Escape does; true when one took it.</summary>
    public static bool Back() => SceneManager.ActiveScene.Events.Back();
}
