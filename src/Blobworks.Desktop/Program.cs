using Blobworks.Desktop;
using Blobworks.Desktop.Hosting;

// Everything the program prints goes through writers that survive a closed or full stream.
var stdout = new BestEffortWriter(1, () => Console.Out);
var stderr = new BestEffortWriter(2, () => Console.Error);
Console.SetOut(stdout);
Console.SetError(stderr);
var code = DesktopProgram.Run(args, stdout, stderr);
stdout.Flush();
stderr.Flush();
return code == 0 && stdout.Failed ? DesktopProgram.OutputLost : code;
