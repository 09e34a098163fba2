namespace Kivora.Platform;

/// <summary>
/// The app's self-restart through the Android runtime: a new main-activity task of the app's own launch intent
/// (new task, clear task) is started, then the process exits with 0.
/// </summary>
public interface IAppRestarter
{
    void RestartApp();
}
