// The tests reach every layer of the app.
global using Kivora.Analysis;
global using Kivora.Core;
global using Kivora.Platform;
global using Kivora.Review;
global using Kivora.Screens;
global using Kivora.Screens.Covid;
global using Kivora.Screens.Dictionary;
global using Kivora.Screens.Learning;
global using Kivora.Screens.Review;
global using Kivora.Screens.Translation;
global using Kivora.Screens.Wordbook;
global using Kivora.Services;
global using Kivora.Shell;
