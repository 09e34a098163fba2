// Kivora: the window by default; "--headless --script FILE --out DIR" runs an automation script instead.
return Kivora.Shell.AppStartup.Run(args);
