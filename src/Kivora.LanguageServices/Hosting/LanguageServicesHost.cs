/*
 * Sets up the language-services web application in two steps: a builder is made and configured,
 * then turned into an app with its middleware and routes. CreateBuilder fills in missing keys from
 * environment variables and hands over to ConfigureServices, which registers options, media
 * services, JSON handling, the shared language data and the Kestrel limits. Build must come after
 * that, since it resolves those options and the data from the container. It returns the app
 * without starting it, so the caller runs it.
 */
using Kivora.LanguageServices.Api;
using Kivora.LanguageServices.Media;
using Kivora.LanguageServices.Wire;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Options;

namespace Kivora.LanguageServices.Hosting;

/// <summary>Builds the language-services web application, shared by the standalone program and the embedded host.</summary>
public static class LanguageServicesHost
{
    public const string NluKeyVariable = "KIVORA_NLU_ACCESS_KEY";
    public const string CloudKeyVariable = "KIVORA_CLOUD_API_KEY";

    public static WebApplicationBuilder CreateBuilder(string[] args)
    {
        // The content root is the program's own folder, so settings files are found there whatever
        // the working directory is.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // Keys: a settings section wins, else the environment variable.
        var fromEnv = new Dictionary<string, string?>();
        if (string.IsNullOrEmpty(builder.Configuration[$"{nameof(NerOptions)}:{nameof(NerOptions.AccessKey)}"]))
            fromEnv[$"{nameof(NerOptions)}:{nameof(NerOptions.AccessKey)}"] = Environment.GetEnvironmentVariable(NluKeyVariable);
        if (string.IsNullOrEmpty(builder.Configuration[$"{nameof(CloudOptions)}:{nameof(CloudOptions.ApiKey)}"]))
            fromEnv[$"{nameof(CloudOptions)}:{nameof(CloudOptions.ApiKey)}"] = Environment.GetEnvironmentVariable(CloudKeyVariable);
        // The source added last wins, so only keys found empty above may enter it. Unset variables
        // are dropped, which leaves the option at its default "".
        builder.Configuration.AddInMemoryCollection(fromEnv.Where(kv => !string.IsNullOrEmpty(kv.Value)));
        ConfigureServices(builder);
        return builder;
    }

    /// <summary>
    /// A caller that brings its own builder can start here, but the environment variables are then
    /// not read: that fallback is in CreateBuilder.
    /// </summary>
    public static void ConfigureServices(WebApplicationBuilder builder)
    {
        RequestLog.Configure(builder.Logging);
        // Section names come from the class names, so renaming an options class also renames its
        // settings section. Values absent from the section keep the property defaults.
        builder.Services.AddOptions<ServiceOptions>().BindConfiguration(nameof(ServiceOptions));
        builder.Services.AddOptions<NerOptions>().BindConfiguration(nameof(NerOptions));
        builder.Services.AddOptions<CloudOptions>().BindConfiguration(nameof(CloudOptions));
        builder.Services.AddMediaServices();
        // Resolvers are asked in order and the first that knows a type wins, so index 0 puts this
        // one ahead of the framework's.
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, WireJson.Relaxed));
        // The data is loaded once per folder and shared by every request and every host in the process.
        builder.Services.AddSingleton(sp => LanguageData.Get(sp.GetRequiredService<IOptions<ServiceOptions>>().Value.DataDirectory));
        builder.WebHost.ConfigureKestrel((ctx, k) =>
        {
            var limits = ctx.Configuration.GetSection(nameof(ServiceOptions)).Get<ServiceOptions>() ?? new ServiceOptions();
            // This limit covers the whole server, so it takes the larger value: with the defaults,
            // max(1,048,576, 16,777,216) = 16 MiB. It does not by itself hold text routes to
            // MaxBodyBytes.
            k.Limits.MaxRequestBodySize = Math.Max(limits.MaxBodyBytes, limits.MaxMediaBodyBytes);
            k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
            k.AddServerHeader = false;
        });
    }

    /// <summary>Maps every route; each route answers on every address the host listens on.</summary>
    public static WebApplication Build(WebApplicationBuilder builder)
    {
        var app = builder.Build();
        // Unknown routes (404) and wrong methods (405) answer in the same JSON shape as every other error.
        app.UseStatusCodePages(sc => BodyReader.Error(sc.HttpContext.Response.StatusCode, StatusMessage(sc.HttpContext)).ExecuteAsync(sc.HttpContext));
        // Registered outside the exception handler below, so the logged status is the 500 set
        // there.
        if (app.Services.GetRequiredService<IOptions<ServiceOptions>>().Value.LogRequests) RequestLog.Use(app);
        app.Use(async (ctx, next) =>
        {
            // Once the response has started its status can't change, and an aborted client reads
            // nothing, so in both cases the exception passes on.
            try { await next(ctx); }
            catch (Exception e) when (!ctx.Response.HasStarted && !ctx.RequestAborted.IsCancellationRequested)
            {
                app.Logger.LogError("request {Path} failed: {Error}", ctx.Request.Path.ToUriComponent(), e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" "));
                // Drops any status, headers and buffered body the failed route had set before the
                // error is written.
                ctx.Response.Clear();
                await BodyReader.Error(500, "internal error").ExecuteAsync(ctx);
            }
        });
        app.MapUTagger();
        app.MapWiseNlu();
        app.MapTranslate();
        app.MapIpEcho();
        app.MapImageAnnotate();
        app.MapSpeech();
        app.MapTextToSpeech();
        // Load the data before the first request, not during it.
        _ = app.Services.GetRequiredService<LanguageData>();
        if (string.IsNullOrEmpty(app.Services.GetRequiredService<IOptions<NerOptions>>().Value.AccessKey))
            app.Logger.LogWarning("no NLU access key set ({Variable} or NerOptions:AccessKey): /WiseNLU refuses every request", NluKeyVariable);
        if (string.IsNullOrEmpty(app.Services.GetRequiredService<IOptions<CloudOptions>>().Value.ApiKey))
            app.Logger.LogWarning("no cloud API key set ({Variable} or CloudOptions:ApiKey): cloud routes answer 403", CloudKeyVariable);
        return app;
    }

    /// <summary>
    /// A 405 whose Allow header is POST gives "method GET is not allowed here; use POST"; a code
    /// with no standard phrase gives "error".
    /// </summary>
    static string StatusMessage(HttpContext ctx) => ctx.Response.StatusCode switch
    {
        404 => "no such route",
        405 => $"method {ctx.Request.Method} is not allowed here" + (ctx.Response.Headers.Allow is { Count: > 0 } allow ? $"; use {allow}" : ""),
        var s => ReasonPhrases.GetReasonPhrase(s) is { Length: > 0 } phrase ? phrase : "error",
    };
}
