using BenchmarkDotNet.Attributes;
using Silkfang.Arenas;
using Silkfang.Engine;
using Silkfang.Game.Persistence;

namespace Silkfang.Benchmarks;

/// <summary>
/// The save slots of the transfer scenes' hero: a slot save into the store in memory (the whole record, about
/// 750 keys), the same save written to disk (the store file replaced, with its flush), the in-game load of that
/// slot (the record read back into the hero, the scene change only asked for), and the title reading its three
/// slots.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class SavesBench
{
    World memory = null!, disk = null!;
    SaveLoadC memorySaves = null!, diskSaves = null!;
    string dir = "";

    static (World, SaveLoadC) Transfer(IKeyValueStore? store)
    {
        var world = new World(store, seed: 2);
        world.Input.UseScripted();
        ArenaScenes.Register(world);
        world.Scenes.LoadNow("TransferA");
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        var saves = world.FindWithTag("Player")!.GetComponent<SaveLoadC>()!;
        saves.saveSlot = 1;
        saves.SaveData();
        return (world, saves);
    }

    [GlobalSetup]
    public void Setup()
    {
        (memory, memorySaves) = Transfer(null);
        dir = Path.Combine(Path.GetTempPath(), "silkfang-saves-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        (disk, diskSaves) = Transfer(new FileKeyValueStore(Path.Combine(dir, "store.txt")));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void SlotSaveInMemory()
    {
        memory.Enter();
        memorySaves.SaveData();
    }

    [Benchmark]
    public void SlotSaveToDisk()
    {
        disk.Enter();
        // A changed value, so the store has something to write.
        disk.Store.SetInt("Bench", disk.Store.GetInt("Bench") + 1);
        diskSaves.SaveData();
    }

    [Benchmark]
    public void InGameLoad()
    {
        memory.Enter();
        memorySaves.LoadData();
    }

    [Benchmark]
    public int TitleReadsThreeSlots()
    {
        memory.Enter();
        int used = 0;
        for (int i = 0; i < SaveKeys.SlotCount; i++)
            if (SlotInfo.Read(memory, memory.Store, i, 2).used) used++;
        return used;
    }
}
