namespace ClinicRounds.App;

static class Program
{
    static int Main(string[] args) => 0;
}
