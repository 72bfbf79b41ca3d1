using Lightkeep.Engine.Storage;
using Lightkeep.StoreStress;

// Rewrites a consistent record as fast as it can until killed; the durability test kills it at random moments
// and checks that what is left on disk is always one whole flush.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Lightkeep.StoreStress <data folder>");
    return 2;
}

var store = new JsonFileStore(args[0]);
int counter = store.GetInt(StressRecord.CounterKey);

// Say ready only once a flush has landed, so the parent knows there is something on disk to check.
StressRecord.Write(store, ++counter);
store.Flush();
Console.WriteLine("ready");
Console.Out.Flush();

while (true)
{
    StressRecord.Write(store, ++counter);
    store.Flush();
}
