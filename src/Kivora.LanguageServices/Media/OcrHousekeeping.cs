namespace Kivora.LanguageServices.Media;

/// <summary>Sweeps the work folders a killed server left behind at start, and ends running readings at stop.</summary>
internal sealed class OcrHousekeeping(TesseractOcr ocr, ILogger<OcrHousekeeping> log) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken)
    {
        int removed = ocr.SweepLeftovers();
        if (removed > 0) log.LogInformation("Removed {Count} text-detection work folders left from an earlier run", removed);
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        ocr.KillAll();
        return Task.CompletedTask;
    }
}
