// Core is the base every layer stands on; the other layers are named file by file so the dependency direction stays visible.
global using Kivora.Core;
