using MofuruReversi.Online;

namespace MofuruReversi.Tests.Online;

/// <summary>
/// The card game's generator must give every peer the same sequence for a seed. The runtime's
/// seeded <see cref="Random"/> (its legacy seeded algorithm) is an independent implementation
/// of the same subtractive generator, so it serves as the reference.
/// </summary>
public sealed class SeedDefinedRandomTests
{
    public static TheoryData<int> EdgeSeeds =>
    [
        0, 1, -1, 2, 21, 55, 56, 1000, -1000, 161803397, 161803398, 161803399, -161803398,
        1 << 30, -(1 << 30), int.MaxValue, int.MaxValue - 1, int.MinValue, int.MinValue + 1,
    ];

    [Theory]
    [MemberData(nameof(EdgeSeeds))]
    public void Matches_the_runtime_generator_over_a_long_run(int seed)
    {
        var reference = new Random(seed);
        var generator = SeedDefinedRandomFactory.Create(seed);
        for (var i = 0; i < 5000; i++)
        {
            Assert.Equal(reference.Next(), generator.Next());
        }
    }

    [Fact]
    public void Matches_the_runtime_generator_for_many_seeds()
    {
        var seeds = new Random(20240611);
        for (var n = 0; n < 20000; n++)
        {
            var seed = seeds.Next(int.MinValue, int.MaxValue);
            var reference = new Random(seed);
            var generator = SeedDefinedRandomFactory.Create(seed);
            // Past 55 draws every state word has been replaced once.
            for (var i = 0; i < 120; i++)
            {
                var expected = reference.Next();
                var actual = generator.Next();
                if (expected != actual)
                {
                    Assert.Fail($"seed {seed}, draw {i}: expected {expected}, got {actual}");
                }
            }
        }
    }

    [Fact]
    public void Seed_zero_starts_with_the_published_values_of_the_algorithm()
    {
        // Pins the reference itself too: these are the well-known first draws for seed 0.
        var generator = SeedDefinedRandomFactory.Create(0);
        Assert.Equal([1559595546, 1755192844, 1649316166], [generator.Next(), generator.Next(), generator.Next()]);
    }

    [Theory]
    [InlineData(1, -1)]
    [InlineData(123456789, -123456789)]
    [InlineData(int.MaxValue, -int.MaxValue)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Seeds_that_seed_alike_give_one_sequence(int a, int b)
    {
        var first = SeedDefinedRandomFactory.Create(a);
        var second = SeedDefinedRandomFactory.Create(b);
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(first.Next(), second.Next());
        }
    }

    [Fact]
    public void Values_stay_below_the_modulus()
    {
        var generator = SeedDefinedRandomFactory.Create(-7);
        for (var i = 0; i < 100000; i++)
        {
            Assert.InRange(generator.Next(), 0, int.MaxValue - 1);
        }
    }

    [Fact]
    public void Card_generators_derive_from_the_game_seed_with_wrap_around()
    {
        var random = new MemoryRandom();
        random.Initialize(int.MaxValue);

        // MaxValue + 1 wraps to MinValue, which seeds like MaxValue.
        var cards = random.CreateRandom(MemoryRandom.CreateCardsSeedIndex);
        var again = random.CreateRandom(MemoryRandom.CreateCardsSeedIndex);
        var reference = new Random(int.MaxValue);
        var deal = random.CreateRandom(MemoryRandom.DealCardsSeedIndex);
        var dealReference = new Random(int.MinValue + 10);
        for (var i = 0; i < 100; i++)
        {
            var value = cards.Next();
            Assert.Equal(reference.Next(), value);
            Assert.Equal(value, again.Next());
            Assert.Equal(dealReference.Next(), deal.Next());
        }
    }
}
