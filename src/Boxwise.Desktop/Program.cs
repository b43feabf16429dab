using Boxwise.Desktop;
using Boxwise.Desktop.Demo;

// The demo stands in for the game until its build list is wired here.
return Launcher.Run(args, DemoScene.Definition());
