using Microsoft.Extensions.Hosting;

namespace Kivora.LanguageServices;

/// <summary>The embedded host's lifetime: no signal handling of its own; the embedding app stops it.</summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
