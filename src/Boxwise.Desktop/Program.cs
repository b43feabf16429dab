/*
 * Hands Launcher.Run the arguments and a deferred game loader; its result becomes the exit code.
 */
using Boxwise.Desktop;

return Launcher.Run(args, () => BoxwiseGame.Load(Console.Error));
