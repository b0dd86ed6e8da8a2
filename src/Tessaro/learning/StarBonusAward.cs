namespace Tessaro.Learning;

/// <summary>The outcome of the star bonus rule for one run.</summary>
/// <param name="Coins">Coins paid now (0 when nothing new was reached).</param>
/// <param name="Balance">The balance after paying them.</param>
/// <param name="PaidStars">The highest star level paid for the piece after the run.</param>
public readonly record struct StarBonusAward(int Coins, int Balance, int PaidStars);
