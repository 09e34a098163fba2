using Kivora.LanguageServices.Hosting;

// Standalone: dotnet run --project src/Kivora.LanguageServices -- --urls http://127.0.0.1:18082
var builder = LanguageServicesHost.CreateBuilder(args);

// Without --urls (or ASPNETCORE_URLS) listen where the clients expect the two services, loopback only.
if (string.IsNullOrEmpty(builder.Configuration["urls"]))
    builder.WebHost.UseUrls("http://127.0.0.1:18082", "http://127.0.0.1:8000");

var app = LanguageServicesHost.Build(builder);
app.Run();
