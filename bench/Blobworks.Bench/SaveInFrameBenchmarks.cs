using BenchmarkDotNet.Attributes;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Storage;
using Managers;
using Quill.Helpers;

namespace Blobworks.Bench;

/// <summary>
/// What a save costs the frame that asks for it: a frame whose hook saves the stats file, against the same
/// frame without the save. Inside a frame the record is encoded and handed to the file writer's thread, so
/// the difference is the encoding and the hand-over, not the disk (which is written, crash-safe, meanwhile;
/// a save asked for while the previous one still waits takes its place).
/// </summary>
[MemoryDiagnoser]
public class SaveInFrameBenchmarks
{
    private HeadlessHost _saving, _plain;
    private string _dir;

    public sealed class Saver : Component
    {
        public string path;
        public bool save;
        private readonly StatsManager.StatsSaveData _record = new(1234, 57.25f);
        protected override void Update()
        {
            if (save) SaveUtility.SaveData(path, _record);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _dir = Directory.CreateTempSubdirectory("blobworks-bench-frame-save-").FullName;
        _plain = Host(save: false);
        _saving = Host(save: true);
    }

    private HeadlessHost Host(bool save)
    {
        var host = new HeadlessHost(_dir);
        new SceneObject("Saver").AddComponent(new Saver { path = Path.Combine(_dir, "Stats.dat"), save = save });
        host.StepFrames(10);
        FileWrites.Flush();
        return host;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _saving.Dispose();
        _plain.Dispose();
        FileWrites.Flush();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true, Description = "frame without a save")]
    public void PlainFrame() => _plain.Step();

    [Benchmark(Description = "frame that saves the stats file")]
    public void SavingFrame() => _saving.Step();
}
