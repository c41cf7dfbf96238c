using System.Diagnostics;
using Quillmoor.Bench;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Physics;

// The engine's step with 2,000 moving objects with trigger areas, and its contact detection
// against checking every pair, in one run; then the start-up, storage and drawing budgets.
// Exits 1 when a budget is missed.
const int Objects = 2000;
const int WarmUp = 600;
const int Steps = 1200;
const int AllPairsSteps = 60;

// First, while nothing of the art is compiled yet, as at the game's start.
var timed = Budgets.CombatArtFirstPaint();

var clock = new MeasuringClock(Stopwatch.GetTimestamp, Stopwatch.Frequency);
var grid = CrowdScene.Build(Objects);
grid.Profile = new StepProfile(clock);
for (var i = 0; i < WarmUp; i++) grid.Step();

long gridDetection = 0;
var started = Stopwatch.GetTimestamp();
var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
for (var i = 0; i < Steps; i++)
{
    grid.Step();
    gridDetection += grid.Physics.LastDetectionTicks;
}
var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
var elapsed = Stopwatch.GetElapsedTime(started);

var allPairs = CrowdScene.Build(Objects, broadPhase: BroadPhase.AllPairs);
allPairs.Profile = new StepProfile(clock);
for (var i = 0; i < 10; i++) allPairs.Step();
long allPairsDetection = 0;
for (var i = 0; i < AllPairsSteps; i++)
{
    allPairs.Step();
    allPairsDetection += allPairs.Physics.LastDetectionTicks;
}

var stepMicros = elapsed.TotalMicroseconds / Steps;
var perObject = stepMicros / Objects;
var bytesPerStep = allocated / (double)Steps;
var gridMicros = gridDetection * 1e6 / Stopwatch.Frequency / Steps;
var allPairsMicros = allPairsDetection * 1e6 / Stopwatch.Frequency / AllPairsSteps;
var speedUp = allPairsMicros / gridMicros;

Console.WriteLine($"objects                      {Objects}");
Console.WriteLine($"step                         {stepMicros:0.0} µs ({perObject:0.000} µs per object; budget 1)");
Console.WriteLine($"allocated per step           {bytesPerStep:0.##} bytes (budget 0)");
Console.WriteLine($"contact detection, grid      {gridMicros:0.0} µs per step ({grid.Physics.LastPairTests} shape tests)");
Console.WriteLine($"contact detection, all pairs {allPairsMicros:0.0} µs per step ({allPairs.Physics.LastPairTests} shape tests)");
Console.WriteLine($"grid is {speedUp:0.0}× faster (budget 10×); contacts reported: {CrowdScene.Contacts(grid)}");

// Contact detection as formations are added to the busiest moment: per collider it should stay
// flat, the crowd growing at the same density.
int[] formationCounts = [1, 4, 8, 17];
var perCollider = new double[formationCounts.Length];
for (var k = 0; k < formationCounts.Length; k++)
{
    var crowd = FormationsScene.Build(formationCounts[k]);
    crowd.Profile = new StepProfile(clock);
    for (var i = 0; i < 300; i++) crowd.Step();
    // The median of ten stretches of 60 steps: a shared machine's hiccups stay out of it.
    var stretches = new double[10];
    long colliders = 0;
    for (var r = 0; r < stretches.Length; r++)
    {
        long ticks = 0, seen = 0;
        for (var i = 0; i < 60; i++)
        {
            crowd.Step();
            ticks += crowd.Physics.LastDetectionTicks;
            seen += crowd.Physics.ActiveCount;
        }
        stretches[r] = ticks * 1e6 / Stopwatch.Frequency / seen;
        colliders += seen;
    }
    Array.Sort(stretches);
    perCollider[k] = (stretches[4] + stretches[5]) / 2;
    Console.WriteLine($"formations {formationCounts[k],2} ({formationCounts[k] * FormationsScene.PerFormation,3} chickens)   " +
        $"{colliders / 600.0,6:0} colliders, contact detection {perCollider[k] * 1000:0.0} ns per collider ({crowd.Physics.LastPairTests} shape tests)");
}
var growth = perCollider[^1] / perCollider[0];
Console.WriteLine($"per collider it grows {growth:0.00}× from {formationCounts[0]} formation to {formationCounts[^1]} (budget 1.5×)");

timed &= Budgets.PlayArtPaint();
timed &= Budgets.BuiltInGlyphs64();
timed &= Budgets.StoreSaveLatency();
timed &= Budgets.StoreDeepFileOpen();
timed &= Budgets.WindowSprites();
timed &= Budgets.WindowBossStress();

var ok = perObject <= 1.0 && bytesPerStep == 0 && speedUp >= 10 && growth <= 1.5 && timed;
Console.WriteLine(ok ? "all budgets met" : "a budget was missed");
return ok ? 0 : 1;
