using Blobworks.Game.Hosting;

if (args.Contains("--headless")) return HeadlessRun.Main(args, Console.Out, Console.Error);

Console.WriteLine("Blobworks");
return 0;
