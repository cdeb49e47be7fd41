global using System.Numerics;
global using ClinicRounds.Engine;
