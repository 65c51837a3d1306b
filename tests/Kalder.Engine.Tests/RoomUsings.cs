// The namespaces of the game's and the engine's folders, for every test.
global using Kalder.Engine.Animation;
global using Kalder.Engine.Core;
global using Kalder.Engine.Dynamics;
global using Kalder.Engine.Gui;
global using Kalder.Engine.Inputs;
global using Kalder.Engine.Platform;
global using Kalder.Engine.Rendering;
global using Kalder.Engine.Services;
global using Kalder.Engine.Sound;
global using Kalder.Platform;
