namespace Quillmoor.Game.Content.Levels;

/// <summary>
/// The authored levels after their check: the sound ones by number, and the faulty ones with their
/// faults. One level's fault (wrong data, or a maker that throws) never keeps another from playing.
/// </summary>
internal sealed class Catalogue
{
    public required IReadOnlyDictionary<int, LevelData> Sound { get; init; }
    public required IReadOnlyDictionary<int, LevelDataException> Faulty { get; init; }

    public static Catalogue Read(IEnumerable<(int Number, Func<LevelData> Make)> makers, Func<string, bool>? isChicken = null)
    {
        var sound = new Dictionary<int, LevelData>();
        var faulty = new Dictionary<int, LevelDataException>();
        foreach (var (number, make) in makers)
        {
            if (sound.ContainsKey(number) || faulty.ContainsKey(number))
            {
                faulty[number] = new LevelDataException(number, [$"Level {number}: authored twice"]);
                sound.Remove(number);
                continue;
            }
            try
            {
                var level = make();
                var faults = new List<string>(LevelCheck.Faults(level, isChicken));
                if (level.Number != number) faults.Add($"Level {number}: its data says level {level.Number}");
                if (faults.Count == 0) sound.Add(number, level);
                else faulty.Add(number, new LevelDataException(number, faults));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                faulty.Add(number, new LevelDataException(number, [$"Level {number}: its data could not be made: {e.Message}"]));
            }
        }
        return new Catalogue { Sound = sound.AsReadOnly(), Faulty = faulty.AsReadOnly() };
    }
}
