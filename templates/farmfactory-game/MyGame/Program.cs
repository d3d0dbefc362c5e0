using FarmFactory.Desktop;
using MyGame;

// The host runs the window (or --headless), the command line, the save and the app's screens; the game is the module.
return DesktopHost.Run(args, new MyGameModule());
