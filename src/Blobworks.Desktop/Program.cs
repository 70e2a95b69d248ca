/*
 * Passes arguments and console streams to DesktopProgram.Run and returns its exit code.
 */
using Blobworks.Desktop;

return DesktopProgram.Run(args, Console.Out, Console.Error);
