/*
 * Starts the desktop game; the value returned by DesktopHost.Run becomes the process's result.
 */
using Dezar.Desktop;
using Dezar.Game;
using Dezar.Launcher;

return DesktopHost.Run(args, new DezarGame(), new DesktopPlatformServices());
