namespace Kivora.Platform;

/// <summary>Where the Android runtime is absent the app never restarts itself.</summary>
internal sealed class NoAppRestarter : IAppRestarter
{
    public void RestartApp()
    {
    }
}
