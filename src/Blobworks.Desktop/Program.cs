using Blobworks.Desktop;
using Blobworks.Desktop.Hosting;

// Everything the program prints goes through writers that survive a closed or full stream.
var stdout = new BestEffortWriter(Console.Out);
var stderr = new BestEffortWriter(Console.Error);
Console.SetOut(stdout);
Console.SetError(stderr);
var code = DesktopProgram.Run(args, stdout, stderr);
stdout.Flush();
return code == 0 && stdout.Failed ? DesktopProgram.OutputLost : code;
