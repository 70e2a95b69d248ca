using Blobworks.Desktop;
using Blobworks.Desktop.Options;

return DesktopProgram.Run(args, Console.Out, Console.Error);
