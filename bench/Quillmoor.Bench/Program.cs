using System.Diagnostics;
using Quillmoor.Bench;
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

var grid = CrowdScene.Build(Objects);
for (var i = 0; i < WarmUp; i++) grid.Step();

var gridDetection = TimeSpan.Zero;
var started = Stopwatch.GetTimestamp();
var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
for (var i = 0; i < Steps; i++)
{
    grid.Step();
    gridDetection += grid.Physics.LastDetectionTime;
}
var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
var elapsed = Stopwatch.GetElapsedTime(started);

var allPairs = CrowdScene.Build(Objects, broadPhase: BroadPhase.AllPairs);
for (var i = 0; i < 10; i++) allPairs.Step();
var allPairsDetection = TimeSpan.Zero;
for (var i = 0; i < AllPairsSteps; i++)
{
    allPairs.Step();
    allPairsDetection += allPairs.Physics.LastDetectionTime;
}

var stepMicros = elapsed.TotalMicroseconds / Steps;
var perObject = stepMicros / Objects;
var bytesPerStep = allocated / (double)Steps;
var gridMicros = gridDetection.TotalMicroseconds / Steps;
var allPairsMicros = allPairsDetection.TotalMicroseconds / AllPairsSteps;
var speedUp = allPairsMicros / gridMicros;

Console.WriteLine($"objects                      {Objects}");
Console.WriteLine($"step                         {stepMicros:0.0} µs ({perObject:0.000} µs per object; budget 1)");
Console.WriteLine($"allocated per step           {bytesPerStep:0.##} bytes (budget 0)");
Console.WriteLine($"contact detection, grid      {gridMicros:0.0} µs per step ({grid.Physics.LastPairTests} shape tests)");
Console.WriteLine($"contact detection, all pairs {allPairsMicros:0.0} µs per step ({allPairs.Physics.LastPairTests} shape tests)");
Console.WriteLine($"grid is {speedUp:0.0}× faster (budget 10×); contacts reported: {CrowdScene.Contacts(grid)}");

timed &= Budgets.PlayArtPaint();
timed &= Budgets.BuiltInGlyphs64();
timed &= Budgets.StoreSaveLatency();
timed &= Budgets.WindowSprites();

var ok = perObject <= 1.0 && bytesPerStep == 0 && speedUp >= 10 && timed;
Console.WriteLine(ok ? "all budgets met" : "a budget was missed");
return ok ? 0 : 1;
