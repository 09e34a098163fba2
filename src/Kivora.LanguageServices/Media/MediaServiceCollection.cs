namespace Kivora.LanguageServices.Media;

public static class MediaServiceCollection
{
    /// <summary>The text-detection and speech services and their settings.</summary>
    public static IServiceCollection AddMediaServices(this IServiceCollection services)
    {
        services.AddOptions<OcrOptions>().BindConfiguration(nameof(OcrOptions));
        services.AddOptions<SpeechOptions>().BindConfiguration(nameof(SpeechOptions));
        services.AddSingleton<TesseractOcr>();
        services.AddHostedService<OcrHousekeeping>();
        services.AddSingleton<WhisperRecognizer>();
        return services;
    }
}
